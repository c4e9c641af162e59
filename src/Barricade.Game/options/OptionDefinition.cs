using System.Globalization;

namespace Barricade.Game.Options;

/// <summary>
/// One option: its prefs key, where the screen shows it, its default and the values it may take.
/// Every value is a whole number (a toggle 0 or 1, a slider from <see cref="Min"/> to
/// <see cref="Max"/>, a choice one of <see cref="Choices"/>); a slider shown with decimals keeps
/// hundredths. A choice with <see cref="TextValues"/> is stored as that text instead.
/// </summary>
public sealed record OptionDefinition
{
    public required string Key { get; init; }
    public required string Label { get; init; }
    public required OptionSection Section { get; init; }
    public required OptionKind Kind { get; init; }
    public required int Default { get; init; }
    public int Min { get; init; }
    public int Max { get; init; } = 1;

    /// <summary>How far one step of the arrow keys or the pad moves a slider.</summary>
    public int Step { get; init; } = 1;

    /// <summary>The values a choice may take, in screen order.</summary>
    public IReadOnlyList<int> Choices { get; init; } = [];

    /// <summary>What the screen shows for each choice.</summary>
    public IReadOnlyList<string> ChoiceLabels { get; init; } = [];

    /// <summary>When set, the choice is stored as this text rather than as its number.</summary>
    public IReadOnlyList<string>? TextValues { get; init; }

    /// <summary>Slider values are hundredths, shown with two decimals (a sensitivity of 1.00 is 100).</summary>
    public bool Hundredths { get; init; }

    /// <summary>The slider's track is laid out by the logarithm of the value and a step multiplies it (a sensitivity: 0.1 to 10 with 1 in the middle).</summary>
    public bool LogScale { get; init; }

    /// <summary>Where a value sits along the slider's track, 0 to 1.</summary>
    public float Position(int value) => LogScale
        ? MathF.Log(value / (float)Min) / MathF.Log(Max / (float)Min)
        : (value - Min) / (float)(Max - Min);

    /// <summary>The value at a place along the track (0 to 1), on the slider's steps.</summary>
    public int ValueAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var raw = LogScale ? Min * MathF.Pow(Max / (float)Min, t) : Min + t * (Max - Min);
        return Math.Clamp(Min + (int)MathF.Round((raw - Min) / Step) * Step, Min, Max);
    }

    /// <summary>Shown after a slider's value ("%", "°").</summary>
    public string Unit { get; init; } = "";

    public bool IsValid(int value) => Kind switch
    {
        OptionKind.Toggle => value is 0 or 1,
        OptionKind.Slider => value >= Min && value <= Max,
        _ => Choices.Contains(value),
    };

    /// <summary>The value as the screen shows it.</summary>
    public string Format(int value) => Kind switch
    {
        OptionKind.Toggle => value == 1 ? "On" : "Off",
        OptionKind.Slider when Hundredths => (value / 100.0).ToString("0.00", CultureInfo.InvariantCulture) + Unit,
        OptionKind.Slider => value.ToString(CultureInfo.InvariantCulture) + Unit,
        _ => IndexIn(Choices, value) is var i and >= 0 ? ChoiceLabels[i] : "?",
    };

    /// <summary>The range as the docs and the fallback log line give it.</summary>
    public string RangeText => Kind switch
    {
        OptionKind.Toggle => "0 or 1",
        OptionKind.Slider => $"{Min} to {Max}",
        _ => string.Join(", ", TextValues ?? Choices.Select(c => c.ToString(CultureInfo.InvariantCulture)).ToList()),
    };

    /// <summary>The next value up or down: a step along a slider, the next choice, the other toggle state.</summary>
    public int Nudge(int value, int direction)
    {
        switch (Kind)
        {
            case OptionKind.Toggle:
                return value == 1 ? 0 : 1;
            case OptionKind.Slider when LogScale:
                var next = ValueAt(Position(value) + direction / 40f);
                return next != value ? next : Math.Clamp(value + direction * Step, Min, Max);
            case OptionKind.Slider:
                return Math.Clamp(value + direction * Step, Min, Max);
            default:
                var i = IndexIn(Choices, value);
                return Choices[Math.Clamp(i < 0 ? 0 : i + direction, 0, Choices.Count - 1)];
        }
    }

    /// <summary>Where a value stands in a list, or -1 (without copying the list).</summary>
    internal static int IndexIn<T>(IReadOnlyList<T> list, T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(list[i], value))
                return i;
        }
        return -1;
    }
}
