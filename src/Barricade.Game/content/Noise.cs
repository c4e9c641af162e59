namespace Barricade.Game.Content;

/// <summary>
/// Value noise for the generated art, the same on every run and machine: a seeded table that
/// tiles over a given period (the textures), and a fixed hash with its smooth noise (the menus'
/// painted pictures).
/// </summary>
public sealed class Noise
{
    private readonly float[] _values = new float[256 * 256];

    public Noise(int seed)
    {
        var rng = new Random(seed);
        for (var i = 0; i < _values.Length; i++)
            _values[i] = (float)rng.NextDouble();
    }

    /// <summary>Smooth noise from 0 to 1 at (x, y), repeating every <paramref name="period"/> cells.</summary>
    public float Value(float x, float y, int period)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float At(int ix, int iy)
        {
            ix = ((ix % period) + period) % period;
            iy = ((iy % period) + period) % period;
            return _values[(iy & 255) * 256 + (ix & 255)];
        }
        var a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        var b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    /// <summary>Fractal noise of several octaves at a point given in 0..1 texture space.</summary>
    public float Fbm(float u, float v, int baseCells, int octaves = 4)
    {
        var sum = 0f;
        var amp = 0.5f;
        var total = 0f;
        var cells = baseCells;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u * cells, v * cells, cells) * amp;
            total += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / total;
    }

    /// <summary>A fixed hash of a cell and a seed, 0 to 1.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in 0..1 over the hash, with cells of the given size.</summary>
    internal static float Smooth(float x, float y, float cell, int seed)
    {
        var fx = x / cell;
        var fy = y / cell;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        var a = Hash(ix, iy, seed);
        var b = Hash(ix + 1, iy, seed);
        var c = Hash(ix, iy + 1, seed);
        var d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }
}
