using Barricade.Engine.Scene;

namespace Barricade.Engine.Gui.Panels;

/// <summary>
/// A control inside a panel. <see cref="Bounds"/> is relative to the panel's top-left corner in
/// GUI pixels (y down).
/// </summary>
public abstract class UiControl
{
    public string Name { get; set; } = "";

    public Rect Bounds { get; set; }

    public string Text { get; set; } = "";

    public TextStyle Style { get; set; } = new() { FontSize = 18, Alignment = TextAnchor.MiddleCenter };

    public Rendering.Texture2D? Texture { get; set; }

    public Color Tint { get; set; } = Color.White;

    public bool Interactable { get; set; } = true;

    public bool Visible { get; set; } = true;

    /// <summary>True while the pointer went down on this control and has not come up.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Whether the control takes pointer presses.</summary>
    public virtual bool TakesPointer => Interactable;

    protected internal virtual void PointerDown()
    {
    }

    protected internal virtual void PointerUp(bool inside)
    {
    }

    protected internal abstract void Draw(GuiPass gui, Rect screen);

    /// <summary>A copy for a copied panel, its handlers pointing into the copied tree.</summary>
    protected internal abstract UiControl Clone(CloneMap map);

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
