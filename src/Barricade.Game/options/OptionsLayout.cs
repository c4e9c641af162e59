using Barricade.Engine.Gui;

namespace Barricade.Game.Options;

/// <summary>
/// Where the options screen's parts go on a screen of a given size: a centred panel no wider
/// than one and a half times the height, the section tabs, the rows, the message line and the
/// two footer buttons. Everything is a fraction of the screen, so it reads the same from 800x600
/// to 3840x2160.
/// </summary>
internal readonly record struct OptionsLayout(float Width, float Height)
{
    public float PanelWidth => MathF.Min(Width * 0.94f, Height * 1.5f);
    public float PanelX => (Width - PanelWidth) / 2;
    public Rect Panel => new(PanelX, 0.02f * Height, PanelWidth, 0.96f * Height);
    public Rect Title => new(PanelX, 0.03f * Height, PanelWidth, 0.08f * Height);
    public float FontSize => MathF.Max(12f, 0.032f * Height);

    public Rect Tab(int i, int count)
    {
        var w = PanelWidth / count;
        return new Rect(PanelX + i * w + 4, 0.12f * Height, w - 8, 0.07f * Height);
    }

    public float ListTop => 0.21f * Height;
    public float ListBottom => 0.81f * Height;
    public float RowHeight => 0.06f * Height;
    public int VisibleRows => Math.Max(1, (int)((ListBottom - ListTop) / RowHeight));

    public Rect Row(int visibleIndex) => new(PanelX + 0.02f * PanelWidth, ListTop + visibleIndex * RowHeight, 0.96f * PanelWidth, RowHeight - 4);

    /// <summary>The label part of an option row and its control part.</summary>
    public static Rect LabelOf(Rect row) => new(row.X + 0.02f * row.Width, row.Y, 0.46f * row.Width, row.Height);

    public static Rect ControlOf(Rect row) => new(row.X + 0.5f * row.Width, row.Y + 0.12f * row.Height, 0.48f * row.Width, 0.76f * row.Height);

    /// <summary>A slider's track inside its control part; the value is shown to its right.</summary>
    public static Rect TrackOf(Rect control) => new(control.X, control.Y + 0.35f * control.Height, 0.72f * control.Width, 0.3f * control.Height);

    /// <summary>One of a binding row's three cells (two keyboard-and-mouse slots, one pad slot).</summary>
    public static Rect CellOf(Rect row, int slot)
    {
        var x0 = row.X + 0.34f * row.Width;
        var w = 0.66f * row.Width / 3;
        return new Rect(x0 + slot * w + 3, row.Y + 0.1f * row.Height, w - 6, 0.8f * row.Height);
    }

    public Rect Message => new(PanelX + 0.02f * PanelWidth, 0.815f * Height, 0.96f * PanelWidth, 0.06f * Height);

    /// <summary>The swap and keep buttons shown with a refused binding, at the message line's right end.</summary>
    public Rect SwapButton => new(PanelX + 0.62f * PanelWidth, 0.82f * Height, 0.17f * PanelWidth, 0.05f * Height);

    public Rect KeepButton => new(PanelX + 0.8f * PanelWidth, 0.82f * Height, 0.17f * PanelWidth, 0.05f * Height);

    public Rect ResetButton => new(PanelX + 0.04f * PanelWidth, 0.885f * Height, 0.4f * PanelWidth, 0.075f * Height);

    public Rect BackButton => new(PanelX + 0.56f * PanelWidth, 0.885f * Height, 0.4f * PanelWidth, 0.075f * Height);
}
