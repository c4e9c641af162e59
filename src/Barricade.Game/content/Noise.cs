namespace Barricade.Game.Content;

/// <summary>Seeded value noise that tiles over a given period, for generated textures.</summary>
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
}
