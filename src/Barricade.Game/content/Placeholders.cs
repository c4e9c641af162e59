using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>Plain stand-in assets for whatever the content does not supply.</summary>
internal static class Placeholders
{
    private static readonly Lazy<Mesh> UnitBox = new(() => MakeBox("box"));

    /// <summary>A unit cube centred on its origin (scale the object to size it).</summary>
    public static Mesh Box => UnitBox.Value;

    public static Material Flat(string name, Color color, bool unlit = false) => new(name) { Color = color, Unlit = unlit };

    /// <summary>A short silent clip; its name tells what sound belongs there.</summary>
    public static AudioClip Silent(string name, float seconds = 0.25f) => new(name, new float[(int)(22050 * seconds)], 22050);

    /// <summary>A red screen overlay, clear in the middle and dense at the rim.</summary>
    public static Texture2D BloodOverlay()
    {
        const int size = 64;
        var t = new Texture2D("blood", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - size / 2f) / (size / 2f);
                var dy = (y - size / 2f) / (size / 2f);
                var rim = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) - 0.3f, 0f, 1f);
                t.SetPixel(x, y, 150, 0, 0, (byte)(255 * rim));
            }
        }
        return t;
    }

    /// <summary>A black scope mask with a clear round view and a cross.</summary>
    public static Texture2D Scope()
    {
        const int size = 128;
        var t = new Texture2D("sniper_scope", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - size / 2f + 0.5f;
                var dy = y - size / 2f + 0.5f;
                var inside = dx * dx + dy * dy < (size * 0.48f) * (size * 0.48f);
                var cross = MathF.Abs(dx) < 0.6f || MathF.Abs(dy) < 0.6f;
                t.SetPixel(x, y, 0, 0, 0, (byte)(!inside || cross ? 255 : 0));
            }
        }
        return t;
    }

    private static Mesh MakeBox(string name)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            var side = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var other = Vector3.Cross(normal, side);
            var start = v.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                v.Add((normal + side * a + other * b) * 0.5f);
                n.Add(normal);
                uv.Add(new Vector2((a + 1) / 2, (b + 1) / 2));
            }
            // Counter-clockwise seen from outside.
            var outward = Vector3.Dot(Vector3.Cross(side, other), normal) > 0;
            idx.AddRange(outward ? [start, start + 1, start + 2, start, start + 2, start + 3] : [start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
