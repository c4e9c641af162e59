using Barricade.Engine.Scene;

namespace Barricade.Engine.Gui.Panels;

/// <summary>
/// A control inside a panel. <see cref="Bounds"/> is relative to the panel's top-left corner in
/// GUI pixels (y down).
/// </summary>
public abstract class UiControl
{
    /// <summary>The name <see cref="UiPanel.FindControl"/> looks up.</summary>
    public string Name { get; set; } = "";

    /// <summary>The rectangle relative to the panel's top-left corner, in GUI pixels (y down).</summary>
    public Rect Bounds { get; set; }

    /// <summary>The label drawn in the control.</summary>
    public string Text { get; set; } = "";

    /// <summary>How <see cref="Text"/> is drawn (18 px, centred by default).</summary>
    public TextStyle Style { get; set; } = new() { FontSize = 18, Alignment = TextAnchor.MiddleCenter };

    /// <summary>The control's picture, or null for a plain box.</summary>
    public Rendering.Texture2D? Texture { get; set; }

    /// <summary>Colour multiplied onto the control's box or picture.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the control takes presses; off, it is drawn but ignores the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the control is drawn and can be pressed.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>True while the pointer went down on this control and has not come up.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Whether the control takes pointer presses.</summary>
    public virtual bool TakesPointer => Interactable;

    /// <summary>Called when the pointer goes down on the control.</summary>
    protected internal virtual void PointerDown()
    {
    }

    /// <summary>Called when a pointer that went down on the control comes up; <paramref name="inside"/> when it came up on the control.</summary>
    protected internal virtual void PointerUp(bool inside)
    {
    }

    /// <summary>Draws the control into <paramref name="screen"/>, its rectangle in GUI coordinates.</summary>
    protected internal abstract void Draw(GuiPass gui, Rect screen);

    /// <summary>A copy for a copied panel, its handlers pointing into the copied tree.</summary>
    protected internal abstract UiControl Clone(CloneMap map);

    /// <summary>Copies the settings every control has onto <paramref name="c"/> and returns it (for <see cref="Clone"/>).</summary>
    protected T CopyBaseTo<T>(T c) where T : UiControl
    {
        ArgumentNullException.ThrowIfNull(c);
        c.Name = Name;
        c.Bounds = Bounds;
        c.Text = Text;
        c.Style = Style;
        c.Texture = Texture;
        c.Tint = Tint;
        c.Interactable = Interactable;
        c.Visible = Visible;
        return c;
    }

    /// <summary>Draws a box, or the texture when there is one, tinted by <paramref name="color"/> on top of the pass's colour.</summary>
    protected static void DrawBox(GuiPass gui, Rect r, Rendering.Texture2D? texture, Color color)
    {
        ArgumentNullException.ThrowIfNull(gui);
        var keep = gui.Color;
        gui.Color = keep * color;
        if (texture is not null)
            gui.DrawTexture(r, texture);
        else
            gui.FillRect(r);
        gui.Color = keep;
    }
}
