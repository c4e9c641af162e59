using Barricade.Engine.Scene;

namespace Barricade.Engine.Gui.Panels;

/// <summary>
/// An on/off switch with a check box. <see cref="OnValueChanged"/> fires with the new state each
/// time it changes; in a group, turning one on turns the others off.
/// </summary>
public sealed class UiToggle : UiControl
{
    private bool _isOn;

    /// <summary>Fires with the new state (a bool) each time <see cref="IsOn"/> changes.</summary>
    public UiEvent OnValueChanged { get; private set; } = new();

    /// <summary>Toggles sharing a group name in one panel are exclusive.</summary>
    public string? Group { get; set; }

    /// <summary>The panel it belongs to (set when added).</summary>
    public UiPanel? Panel { get; internal set; }

    /// <summary>The switch's state; turning it on turns off the others of its <see cref="Group"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            if (value && Group is not null && Panel is not null)
            {
                foreach (var other in Panel.Controls.OfType<UiToggle>())
                {
                    if (other != this && other.Group == Group)
                        other.IsOn = false;
                }
            }
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without firing the event (for the scene's initial state).</summary>
    public void SetWithoutNotify(bool on) => _isOn = on;

    /// <inheritdoc />
    protected internal override void PointerUp(bool inside)
    {
        if (!inside)
            return;
        // In a group a press can only switch on; the other member switches this one off.
        if (Group is not null && IsOn)
            return;
        IsOn = !IsOn;
    }

    /// <inheritdoc />
    protected internal override void Draw(GuiPass gui, Rect screen)
    {
        var box = screen.Height * 0.7f;
        var b = new Rect(screen.X + 4, screen.Y + (screen.Height - box) / 2, box, box);
        DrawBox(gui, b, null, new Color(0.12f, 0.12f, 0.14f, 0.95f) * Tint);
        if (IsOn)
        {
            var inset = box * 0.22f;
            DrawBox(gui, new Rect(b.X + inset, b.Y + inset, box - 2 * inset, box - 2 * inset), null, new Color(0.95f, 0.75f, 0.2f) * Tint);
        }
        var style = Style with { Alignment = TextAnchor.MiddleLeft };
        gui.Label(new Rect(b.XMax + 10, screen.Y, screen.Width - box - 14, screen.Height), Text, style);
    }

    /// <inheritdoc />
    protected internal override UiControl Clone(CloneMap map)
    {
        var c = CopyBaseTo(new UiToggle { Group = Group });
        c._isOn = _isOn;
        c.OnValueChanged = OnValueChanged.CloneFor(map);
        return c;
    }
}
