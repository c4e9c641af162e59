using Barricade.Engine.Scene;

namespace Barricade.Engine.Gui.Panels;

/// <summary>A text (and optional picture) that takes no input.</summary>
public sealed class UiLabel : UiControl
{
    /// <inheritdoc />
    public override bool TakesPointer => false;

    /// <inheritdoc />
    protected internal override void Draw(GuiPass gui, Rect screen)
    {
        ArgumentNullException.ThrowIfNull(gui);
        if (Texture is not null)
            DrawBox(gui, screen, Texture, Tint);
        gui.Label(screen, Text, Style);
    }

    /// <inheritdoc />
    protected internal override UiControl Clone(CloneMap map) => CopyBaseTo(new UiLabel());
}
