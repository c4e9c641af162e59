namespace Barricade.Game.Content;

/// <summary>
/// A buffer that plays as a loop: whatever is written past its end lands at its start, and tones
/// are held to whole cycles over the loop, so the last sample runs into the first without a seam.
/// </summary>
internal sealed class LoopTrack
{
    public const int Rate = 44100;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildTable();

    public LoopTrack(float seconds)
    {
        Seconds = seconds;
        Samples = new float[(int)Math.Round(seconds * Rate)];
    }

    public float Seconds { get; }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    /// <summary>Adds a sample at any index; indexes past either end wrap round.</summary>
    public void Add(long index, float value)
    {
        var n = Samples.Length;
        var i = (int)(index % n);
        if (i < 0)
            i += n;
        Samples[i] += value;
    }

    /// <summary>The nearest frequency that fits a whole number of cycles into the loop.</summary>
    public float Fit(float hz) => MathF.Max(1f, MathF.Round(hz * Seconds)) / Seconds;

    /// <summary>sin(2π × cycles), from a table (the tracks need millions of these).</summary>
    public static float Sine(double cycles)
    {
        var f = cycles - Math.Floor(cycles);
        var x = (float)(f * TableSize);
        var i = (int)x;
        var t = x - i;
        // A hair below a whole cycle can round up to the table's end.
        if (i >= TableSize)
            i = 0;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * t;
    }

    /// <summary>Scales the track so its largest sample is <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak) => SoundFactory.Normalize(Samples, peak);

    private static float[] BuildTable()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
            t[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return t;
    }
}
