namespace Barricade.Engine.Gui;

/// <summary>What one entry of the GUI draw list draws.</summary>
public enum DrawKind
{
    /// <summary>A texture stretched, fitted or cropped into the rectangle (<see cref="GuiDrawCommand.ScaleMode"/>).</summary>
    Texture,
    /// <summary>A label laid out in the rectangle by its <see cref="TextStyle"/>.</summary>
    Text,
    /// <summary>The rectangle filled with the tint.</summary>
    Rectangle,
}
