namespace Barricade.Engine.Rendering;

/// <summary>How the renderer's reused buffers grow: to the next power of two that holds what is needed, never shrinking.</summary>
public static class BufferGrowth
{
    /// <summary>The smallest capacity a growing buffer takes.</summary>
    public const int MinimumCapacity = 1024;

    /// <summary>The capacity to allocate so <paramref name="needed"/> items fit; the current one when they already do.</summary>
    public static int Capacity(int current, int needed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(needed);
        if (needed <= current)
            return current;
        if (needed > 1 << 30)
            return needed;
        var c = Math.Max(MinimumCapacity, current);
        while (c < needed)
            c *= 2;
        return c;
    }
}
