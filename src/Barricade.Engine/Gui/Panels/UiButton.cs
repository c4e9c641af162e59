using Barricade.Engine.Scene;

namespace Barricade.Engine.Gui.Panels;

/// <summary>A push button: <see cref="OnClick"/> fires when the pointer goes down and up on it.</summary>
public sealed class UiButton : UiControl
{
    /// <summary>Fires when the button is clicked (not while <see cref="UiControl.Interactable"/> is off).</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>The box's colour at rest, times <see cref="UiControl.Tint"/>.</summary>
    public Color Background { get; set; } = new(0.2f, 0.22f, 0.26f, 0.95f);

    /// <summary>The box's colour while held down, times <see cref="UiControl.Tint"/>.</summary>
    public Color PressedBackground { get; set; } = new(0.35f, 0.38f, 0.45f, 0.95f);

    /// <inheritdoc />
    protected internal override void PointerUp(bool inside)
    {
        if (inside)
            OnClick.Invoke();
    }

    /// <summary>Clicks the button as the pointer would.</summary>
    public void Click()
    {
        if (Interactable)
            OnClick.Invoke();
    }

    /// <inheritdoc />
    protected internal override void Draw(GuiPass gui, Rect screen)
    {
        DrawBox(gui, screen, Texture, (Pressed ? PressedBackground : Background) * Tint);
        gui.Label(screen, Text, Style);
    }

    /// <inheritdoc />
    protected internal override UiControl Clone(CloneMap map)
    {
        var c = CopyBaseTo(new UiButton { Background = Background, PressedBackground = PressedBackground });
        c.OnClick = OnClick.CloneFor(map);
        return c;
    }
}
