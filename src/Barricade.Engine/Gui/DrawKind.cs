namespace Barricade.Engine.Gui;

/// <summary>What one entry of the GUI draw list draws.</summary>
public enum DrawKind
{
    Texture,
    Text,
    Rectangle,
}
