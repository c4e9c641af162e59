using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>
/// The feedback layers' textures, painted from signed distances with soft edges and a dark rim so
/// they read over any background: the hit markers (white for a hit, red for a kill, a gold ring
/// for a head shot) and the damage-direction arcs, one per sixteenth of a turn.
/// </summary>
public static class FeedbackArt
{
    /// <summary>How many directions the damage arcs are painted for.</summary>
    public const int ArcDirections = 16;

    private static readonly Lazy<Texture2D[]> Markers = new(() =>
    [
        Marker("hit_marker", kill: false, head: false),
        Marker("hit_marker_head", kill: false, head: true),
        Marker("hit_marker_kill", kill: true, head: false),
        Marker("hit_marker_head_kill", kill: true, head: true),
    ]);

    private static readonly Lazy<Texture2D[]> Arcs = new(() =>
    {
        var arcs = new Texture2D[ArcDirections];
        for (var i = 0; i < arcs.Length; i++)
            arcs[i] = Arc(i);
        return arcs;
    });

    /// <summary>The marker for a hit of this kind.</summary>
    public static Texture2D HitMarker(bool kill, bool head) => Markers.Value[(kill ? 2 : 0) + (head ? 1 : 0)];

    /// <summary>
    /// The arc for a blow from this screen angle (radians, 0 = straight ahead at the top of the
    /// screen, growing clockwise), bulging outward from the screen's centre.
    /// </summary>
    public static Texture2D DamageArc(float angle)
    {
        var turn = angle / (2 * MathF.PI) * ArcDirections;
        var i = (int)MathF.Round(turn) % ArcDirections;
        return Arcs.Value[i < 0 ? i + ArcDirections : i];
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Texture2D Marker(string name, bool kill, bool head)
    {
        var c = new Vector2(0.5f);
        // kill strokes are longer and thicker
        var inner = 0.16f;
        var outer = kill ? 0.44f : 0.38f;
        var width = kill ? 0.05f : 0.035f;
        var stroke = kill ? new Vector3(1f, 0.15f, 0.1f) : new Vector3(1f);
        var ring = new Vector3(1f, 0.8f, 0.2f);
        return Paint(name, 96, p =>
        {
            var d = float.MaxValue;
            foreach (var dir in (ReadOnlySpan<Vector2>)[new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)])
            {
                var u = Vector2.Normalize(dir);
                d = MathF.Min(d, Segment(p, c + u * inner, c + u * outer) - width);
            }
            var colour = stroke;
            if (head)
            {
                var r = MathF.Abs(Vector2.Distance(p, c) - 0.3f) - 0.022f;
                if (r < d)
                    colour = ring;
                d = MathF.Min(d, r);
            }
            return (d, colour);
        });
    }

    private static Texture2D Arc(int index)
    {
        var angle = index * 2 * MathF.PI / ArcDirections;
        // screen direction of the blow: up is -y in GUI space
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var across = new Vector2(-dir.Y, dir.X);
        var centre = new Vector2(0.5f) - dir * 1.1f;
        return Paint($"damage_arc_{index}", 96, p =>
        {
            var radial = MathF.Abs(Vector2.Distance(p, centre) - 1.1f) - 0.07f;
            var side = MathF.Abs(Vector2.Dot(p - new Vector2(0.5f), across)) - 0.4f;
            return (MathF.Max(radial, side), new Vector3(0.95f, 0.1f, 0.05f));
        }, outline: 0.05f, rimAlpha: 0.5f);
    }

    // Fill colour inside the shape, a dark rim of `outline` around it, transparent outside.
    private static Texture2D Paint(string name, int size, Func<Vector2, (float distance, Vector3 colour)> shape, float outline = 0.035f, float rimAlpha = 0.8f)
    {
        var t = new Texture2D(name, size, size);
        var px = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (d, colour) = shape(new Vector2((x + 0.5f) * px, (y + 0.5f) * px));
                var inside = Math.Clamp(0.5f - d / px, 0, 1);
                var rim = Math.Clamp(0.5f - (d - outline) / px, 0, 1);
                var c = colour * inside;
                var a = MathF.Max(inside, rim * rimAlpha);
                t.SetPixel(x, y, ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(a));
            }
        }
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
}
