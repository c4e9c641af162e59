using Barricade.Engine.Scene;

namespace Barricade.Engine.Gui.Panels;

/// <summary>
/// A grip, such as a panel's title bar: <see cref="OnPointerDown"/> fires when the pointer goes
/// down on it and <see cref="OnPointerUp"/> when it comes up again (bind a window drag to them).
/// </summary>
public sealed class UiDragArea : UiControl
{
    /// <summary>Fires when the pointer goes down on the grip.</summary>
    public UiEvent OnPointerDown { get; private set; } = new();

    /// <summary>Fires when the pointer that went down on the grip comes up, wherever it is.</summary>
    public UiEvent OnPointerUp { get; private set; } = new();

    /// <summary>The grip's colour, times <see cref="UiControl.Tint"/>.</summary>
    public Color Background { get; set; } = new(0.1f, 0.1f, 0.12f, 0.95f);

    /// <summary>When set, the panel itself follows the pointer while this grip is held.</summary>
    public bool MovesPanel { get; set; }

    /// <inheritdoc />
    protected internal override void PointerDown() => OnPointerDown.Invoke();

    /// <inheritdoc />
    protected internal override void PointerUp(bool inside) => OnPointerUp.Invoke();

    /// <inheritdoc />
    protected internal override void Draw(GuiPass gui, Rect screen)
    {
        DrawBox(gui, screen, Texture, Background * Tint);
        gui.Label(screen, Text, Style);
    }

    /// <inheritdoc />
    protected internal override UiControl Clone(CloneMap map)
    {
        var c = CopyBaseTo(new UiDragArea { Background = Background, MovesPanel = MovesPanel });
        c.OnPointerDown = OnPointerDown.CloneFor(map);
        c.OnPointerUp = OnPointerUp.CloneFor(map);
        return c;
    }
}
