using Barricade.Engine.Gui;
using Barricade.Engine.Input;
using Barricade.Engine.Scene;

namespace Barricade.Platform.PortalPlugin;

/// <summary>
/// The plugin's on-screen panel, the object "ULVO (Ulvo) " while it is open: a dimmed screen, a
/// centred box with a title, a message line and a CLOSE control, drawn in front of the game.
/// Clicks and new touches are tested against its controls in GUI coordinates (origin top-left).
/// </summary>
public abstract class PortalPanel : Component
{
    /// <summary>In front of every game screen (the game's lowest depth is -100).</summary>
    public const int PanelDepth = -10000;

    protected static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    protected static readonly Color BoxColor = new(0.12f, 0.13f, 0.15f, 0.96f);
    protected static readonly Color ControlColor = new(0.3f, 0.32f, 0.36f, 1f);
    protected static readonly Color ErrorColor = new(1f, 0.45f, 0.4f, 1f);
    protected static readonly Color InfoColor = new(0.75f, 0.9f, 0.75f, 1f);
    protected static readonly Color HintColor = new(0.7f, 0.72f, 0.76f, 1f);

    /// <summary>The plugin that opened this panel.</summary>
    public AccountPlugin? Plugin { get; internal set; }

    /// <summary>The line under the fields: an error or a hint; empty when none.</summary>
    public string Message { get; private set; } = "";

    public bool MessageIsError { get; private set; }

    /// <summary>The panel's box on screen, laid out every frame from the screen size.</summary>
    public Rect Box { get; private set; }

    public Rect CloseButton { get; private set; }

    protected float Unit { get; private set; }

    protected abstract string Title { get; }

    /// <summary>Reached by the game's play button before the fight starts or resumes.</summary>
    public void close_gui() => Plugin?.ClosePanel(this);

    public void ShowMessage(string message, bool error)
    {
        Message = message ?? "";
        MessageIsError = error;
    }

    protected void Layout(float w, float h)
    {
        var bw = MathF.Min(w, MathF.Max(0.44f * w, 340f));
        var bh = 0.7f * h;
        Box = new Rect((w - bw) / 2f, 0.15f * h, bw, bh);
        Unit = h;
        CloseButton = ButtonSlot(2, 3, 0.58f);
        LayoutControls(w, h);
    }

    protected abstract void LayoutControls(float w, float h);

    /// <summary>Slot <paramref name="index"/> of <paramref name="count"/> equal controls in a row at a height fraction of the box.</summary>
    protected Rect ButtonSlot(int index, int count, float top)
    {
        var pad = 0.04f * Box.Width;
        var width = (Box.Width - (count + 1) * pad) / count;
        return new Rect(Box.X + pad + index * (width + pad), Box.Y + top * Unit, width, 0.085f * Unit);
    }

    /// <summary>A full-width row of the box at a height fraction of the screen.</summary>
    protected Rect Row(float top, float height)
    {
        var pad = 0.04f * Box.Width;
        return new Rect(Box.X + pad, Box.Y + top * Unit, Box.Width - 2 * pad, height * Unit);
    }

    protected TextStyle Text(float size, TextAnchor anchor = TextAnchor.MiddleLeft, Color? color = null, bool bold = false) => new()
    {
        FontSize = Math.Max(12, (int)(size * Unit)),
        Alignment = anchor,
        Color = color ?? Color.White,
        Bold = bold,
        WordWrap = true,
    };

    protected override void OnFrame()
    {
        var w = (float)World.ScreenWidth;
        var h = (float)World.ScreenHeight;
        Layout(w, h);
        var input = World.Input;
        if (input.GetMouseButtonDown(0))
            Click(input.PointerPosition.X, h - input.PointerPosition.Y);
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
                Click(touch.Position.X, h - touch.Position.Y);
        }
        HandleKeys(input);
    }

    private void Click(float gx, float gy)
    {
        // The panel may have been closed by an earlier click of this frame.
        if (!Owner.ActiveInHierarchy)
            return;
        if (CloseButton.Contains(gx, gy))
        {
            Plugin?.ClosePanel(this);
            return;
        }
        Clicked(gx, gy);
    }

    /// <summary>A click or new touch that did not hit CLOSE, in GUI coordinates.</summary>
    protected virtual void Clicked(float gx, float gy)
    {
    }

    protected virtual void HandleKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
            Plugin?.ClosePanel(this);
    }

    protected override void OnGui(GuiPass gui)
    {
        Layout(gui.ScreenWidth, gui.ScreenHeight);
        gui.Depth = PanelDepth;
        gui.Color = Backdrop;
        gui.FillRect(new Rect(0, 0, gui.ScreenWidth, gui.ScreenHeight));
        gui.Color = BoxColor;
        gui.FillRect(Box);
        gui.Color = Color.White;
        gui.Label(Row(0.02f, 0.07f), Title, Text(0.05f, TextAnchor.MiddleCenter, bold: true));
        DrawControls(gui);
        DrawButton(gui, CloseButton, "CLOSE");
    }

    protected abstract void DrawControls(GuiPass gui);

    protected void DrawMessage(GuiPass gui, Rect rect)
    {
        gui.Color = Color.White;
        gui.Label(rect, Message, Text(0.03f, TextAnchor.MiddleCenter, MessageIsError ? ErrorColor : InfoColor));
    }

    protected void DrawButton(GuiPass gui, Rect rect, string label) => DrawButton(gui, rect, label, ControlColor);

    protected void DrawButton(GuiPass gui, Rect rect, string label, Color plate)
    {
        gui.Color = plate;
        gui.FillRect(rect);
        gui.Color = Color.White;
        gui.Label(rect, label, Text(0.035f, TextAnchor.MiddleCenter, bold: true));
    }
}
