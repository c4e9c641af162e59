using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Arena;

/// <summary>
/// The marks a fight leaves that stay a while: blood on the floor under hits and deaths, holes
/// where shots strike walls and floor. Each kind is capped (the oldest goes first when a new one
/// comes) and fades out at the end of its life. Lives on the arena object "marks"; sizes and turns
/// come from its own seeded source, so marks never move the game's random draws.
/// </summary>
public sealed class MarkPool : Component
{
    public const string ObjectName = "marks";

    /// <summary>Most floor blood marks shown at once.</summary>
    public int BloodCap = 96;

    /// <summary>Most bullet holes shown at once.</summary>
    public int HoleCap = 64;

    /// <summary>Seconds of game time a blood mark lasts, its fade included.</summary>
    public float BloodLife = 45f;

    /// <summary>Seconds of game time a bullet hole lasts, its fade included.</summary>
    public float HoleLife = 30f;

    /// <summary>The closing seconds of a mark's life over which it fades.</summary>
    public float FadeTime = 6f;

    private const int FadeSteps = 4;
    private MarkKind? _blood;
    private MarkKind? _holes;
    private readonly Random _random = new(2207);

    /// <summary>The marks of the running scene, if it has any.</summary>
    public static MarkPool? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Find(ObjectName)?.GetComponent<MarkPool>();
    }

    internal MarkKind BloodMarks => _blood ??= new MarkKind(World, Owner, "blood_mark", BloodCap, MarkArt.BloodSplats, Fades("blood_mark", new Color(0.32f, 0.015f, 0.01f, 0.88f)));

    internal MarkKind HoleMarks => _holes ??= new MarkKind(World, Owner, "bullet_hole", HoleCap, [MarkArt.Hole], Fades("bullet_hole", new Color(1f, 1f, 1f, 0.95f)));

    /// <summary>The blood marks shown now.</summary>
    public IEnumerable<SceneObject> Blood => BloodMarks.Shown;

    /// <summary>The bullet holes shown now.</summary>
    public IEnumerable<SceneObject> Holes => HoleMarks.Shown;

    /// <summary>A blood mark on the floor below <paramref name="above"/>, about <paramref name="size"/> metres across.</summary>
    public void AddBlood(Vector3 above, float size)
    {
        var o = BloodMarks.Place(_random.Next(MarkArt.BloodSplats.Length));
        // each mark a hair above the last, so overlapping pools never flicker
        var lift = 0.006f + (float)_random.NextDouble() * 0.003f;
        o.Position = new Vector3(above.X, lift, above.Z);
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)_random.NextDouble() * MathF.Tau);
        o.LocalScale = new Vector3(size * (0.8f + (float)_random.NextDouble() * 0.4f));
    }

    /// <summary>A hole where a shot struck a surface, laid flat on it.</summary>
    public void AddHole(Vector3 point, Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-8f)
            return;
        normal = Vector3.Normalize(normal);
        var o = HoleMarks.Place(0);
        o.Position = point + normal * 0.008f;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)_random.NextDouble() * MathF.Tau);
        o.Rotation = FromUp(normal) * spin;
        o.LocalScale = new Vector3(0.08f + (float)_random.NextDouble() * 0.03f);
    }

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f)
            return;
        _blood?.Age(dt, BloodLife, FadeTime);
        _holes?.Age(dt, HoleLife, FadeTime);
    }

    private static Material[] Fades(string name, Color color)
    {
        var fades = new Material[FadeSteps];
        for (var i = 0; i < FadeSteps; i++)
        {
            var a = color.A * (1f - i / (float)FadeSteps);
            fades[i] = new Material($"{name}_{i}") { Color = color with { A = a }, Unlit = true, Transparent = true };
        }
        return fades;
    }

    // The turn that takes +Y onto the normal.
    private static Quaternion FromUp(Vector3 n)
    {
        var dot = n.Y;
        if (dot > 0.9999f)
            return Quaternion.Identity;
        if (dot < -0.9999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
