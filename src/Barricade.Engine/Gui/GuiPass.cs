using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Engine.Gui;

/// <summary>
/// The immediate-mode drawing calls a component makes in its GUI pass. Each component's pass
/// starts from white tint, identity transform and depth 0; lower depth is drawn in front.
/// </summary>
public sealed class GuiPass
{
    private readonly List<GuiDrawCommand> _commands = new(256);
    private string _source = "";
    private readonly Dictionary<string, float> _sourceScales = new(StringComparer.Ordinal);
    private float _sourceScale = 1f;

    /// <summary>True in the drawing pass; false in the layout pass, whose drawing is discarded.</summary>
    public bool IsDrawing { get; internal set; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; internal set; }

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; internal set; }

    /// <summary>Tint multiplied into every following texture and text; its alpha fades them.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The depth of what follows; lower is drawn in front.</summary>
    public int Depth { get; set; }

    /// <summary>The transform applied to every following rectangle.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    internal IReadOnlyList<GuiDrawCommand> Commands => _commands;

    internal void BeginComponent(string source)
    {
        _source = source;
        _sourceScale = _sourceScales.Count > 0 && _sourceScales.TryGetValue(source, out var k) ? k : 1f;
        Color = Color.White;
        Depth = 0;
        Matrix = Matrix3x2.Identity;
    }

    internal void Clear() => _commands.Clear();

    /// <summary>
    /// Draws everything the components of a class draw larger or smaller (1 is as drawn), each
    /// piece about the screen corner, edge or centre it sits nearest, so it stays on screen.
    /// </summary>
    internal void SetSourceScale(string source, float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0 || scale == 1f)
            _sourceScales.Remove(source);
        else
            _sourceScales[source] = scale;
    }

    private Matrix3x2 TransformFor(Rect rect)
    {
        if (_sourceScale == 1f)
            return Matrix;
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), Matrix);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), Matrix);
        var c = (a + b) / 2;
        static float Anchor(float v, float size) => v < size / 3 ? 0 : v > size * 2 / 3 ? size : size / 2;
        var pivot = new Vector2(Anchor(c.X, ScreenWidth), Anchor(c.Y, ScreenHeight));
        return Matrix * Matrix3x2.CreateScale(_sourceScale, pivot);
    }

    /// <summary>Draws a texture stretched (or fitted) into a rectangle; a negative width mirrors it.</summary>
    public void DrawTexture(Rect rect, Texture2D? texture, ScaleMode mode = ScaleMode.StretchToFill)
    {
        if (texture is null || !IsDrawing)
            return;
        _commands.Add(new GuiDrawCommand(DrawKind.Texture, rect, texture, null, null, Color, Depth, TransformFor(rect), mode, _source));
    }

    /// <summary>Fills a rectangle with the tint colour.</summary>
    public void FillRect(Rect rect)
    {
        if (!IsDrawing)
            return;
        _commands.Add(new GuiDrawCommand(DrawKind.Rectangle, rect, null, null, null, Color, Depth, TransformFor(rect), ScaleMode.StretchToFill, _source));
    }

    /// <summary>Draws a text label laid out inside a rectangle by its style.</summary>
    public void Label(Rect rect, string? text, TextStyle? style = null)
    {
        if (string.IsNullOrEmpty(text) || !IsDrawing)
            return;
        _commands.Add(new GuiDrawCommand(DrawKind.Text, rect, null, text, style ?? TextStyle.Default, Color, Depth, TransformFor(rect), ScaleMode.StretchToFill, _source));
    }

    /// <summary>
    /// Sets the transform so that a point p is drawn at pivot + (p - pivot) * scale, for everything
    /// drawn until the next reset.
    /// </summary>
    public void ScaleAroundPivot(Vector2 scale, Vector2 pivot) => Matrix = Matrix3x2.CreateScale(scale, pivot);

    /// <summary>Restores the identity transform.</summary>
    public void ResetMatrix() => Matrix = Matrix3x2.Identity;
}
