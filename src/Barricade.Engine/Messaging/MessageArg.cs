namespace Barricade.Engine.Messaging;

/// <summary>
/// A message's single optional argument: nothing, an integer, a float or a text. A struct, so
/// numbers travel without boxing.
/// </summary>
public readonly struct MessageArg
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _text;

    private MessageArg(ArgKind kind, int i, float f, string? text)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _text = text;
    }

    /// <summary>What the argument holds.</summary>
    public ArgKind Kind { get; }

    /// <summary>No argument.</summary>
    public static MessageArg None => default;

    /// <summary>An integer argument.</summary>
    public static MessageArg From(int value) => new(ArgKind.Int, value, 0f, null);

    /// <summary>A float argument.</summary>
    public static MessageArg From(float value) => new(ArgKind.Float, 0, value, null);

    /// <summary>A text argument; null becomes empty.</summary>
    public static MessageArg From(string value) => new(ArgKind.Text, 0, 0f, value ?? "");

    /// <summary>An integer argument.</summary>
    public static implicit operator MessageArg(int value) => From(value);

    /// <summary>A float argument.</summary>
    public static implicit operator MessageArg(float value) => From(value);

    /// <summary>A text argument; null becomes empty.</summary>
    public static implicit operator MessageArg(string value) => From(value);

    /// <summary>The value as an integer parameter receives it: floats truncate toward zero.</summary>
    public bool TryGetInt(out int value)
    {
        switch (Kind)
        {
            case ArgKind.Int:
                value = _int;
                return true;
            case ArgKind.Float:
                value = float.IsFinite(_float) ? (int)Math.Clamp(MathF.Truncate(_float), int.MinValue, int.MaxValue) : 0;
                return float.IsFinite(_float);
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>The value as a float parameter receives it: integers convert exactly as far as a float can hold them.</summary>
    public bool TryGetFloat(out float value)
    {
        switch (Kind)
        {
            case ArgKind.Int:
                value = _int;
                return true;
            case ArgKind.Float:
                value = _float;
                return true;
            default:
                value = 0f;
                return false;
        }
    }

    /// <summary>The text, when the argument is one; otherwise false and empty.</summary>
    public bool TryGetText(out string value)
    {
        value = _text ?? "";
        return Kind == ArgKind.Text;
    }

    /// <inheritdoc />
    public override string ToString() => Kind switch
    {
        ArgKind.None => "(none)",
        ArgKind.Int => _int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ArgKind.Float => _float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "\"" + _text + "\"",
    };
}
