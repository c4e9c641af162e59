using Barricade.Engine.Gui;

namespace Barricade.Game.Hud;

/// <summary>A text style and its shadow at a font size that follows the window, remade only when the size changes.</summary>
public sealed class ScaledStyle
{
    private readonly TextStyle _base;
    private int _size = -1;

    public ScaledStyle(TextStyle style) => _base = style ?? throw new ArgumentNullException(nameof(style));

    public TextStyle Text { get; private set; } = TextStyle.Default;

    public TextStyle Shadow { get; private set; } = TextStyle.Default;

    /// <summary>Sets the font size (at least 8 pixels) and returns this.</summary>
    public ScaledStyle At(float fontSize)
    {
        var size = Math.Max(8, (int)MathF.Round(fontSize));
        if (size != _size)
        {
            _size = size;
            Text = _base with { FontSize = size };
            Shadow = Text with { Color = new Color(0f, 0f, 0f, 0.85f * _base.Color.A) };
        }
        return this;
    }
}
