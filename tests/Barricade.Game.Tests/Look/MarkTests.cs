using System.Numerics;
using Barricade.Engine.Rendering;
using Barricade.Game.Arena;
using Barricade.Game.Tests.Feedback;

namespace Barricade.Game.Tests.Look;

/// <summary>Blood and bullet holes in the real arena: made by hits and deaths, capped oldest first, fading out.</summary>
public class MarkTests
{
    private static MarkPool Marks(FeedbackArena arena) => MarkPool.Of(arena.World)!;

    [Fact]
    public void A_shot_into_a_wall_leaves_a_hole_on_it_and_a_kill_leaves_blood_on_the_floor_under_it()
    {
        using var arena = new FeedbackArena();
        arena.Face(180f);
        arena.FireOnce();
        var hole = Assert.Single(Marks(arena).Holes);
        // laid flat on the surface hit: its up axis is the wall's normal, facing the player
        Assert.True(Vector3.Dot(hole.Up, Vector3.Normalize(arena.Eye.Position - hole.Position)) > 0.5f);

        arena.Face(0f);
        var z = arena.ZombieInSight("mesh_Head", health: 5);
        var at = z.Owner.Position;
        arena.FireOnce();
        Assert.True(z.health < 1);
        // one drop under the wound and a pool where it fell, both on the floor
        Assert.Equal(2, Marks(arena).Blood.Count());
        Assert.All(Marks(arena).Blood, b => Assert.InRange(b.Position.Y, 0f, 0.02f));
        Assert.Contains(Marks(arena).Blood, b => Vector2.Distance(new(b.Position.X, b.Position.Z), new(at.X, at.Z)) < 0.01f);
    }

    [Fact]
    public void Past_the_cap_the_oldest_marks_go_first()
    {
        using var arena = new FeedbackArena();
        var marks = Marks(arena);
        for (var i = 0; i < marks.BloodCap + 5; i++)
            marks.AddBlood(new Vector3(i, 1f, 0f), 0.5f);
        var xs = marks.Blood.Select(b => (int)MathF.Round(b.Position.X)).Order().ToList();
        Assert.Equal(Enumerable.Range(5, marks.BloodCap), xs);

        for (var i = 0; i < marks.HoleCap + 3; i++)
            marks.AddHole(new Vector3(i, 1f, 0f), Vector3.UnitZ);
        Assert.Equal(marks.HoleCap, marks.Holes.Count());
        Assert.DoesNotContain(marks.Holes, h => h.Position.X < 2.5f);
    }

    [Fact]
    public void A_mark_fades_through_its_last_seconds_and_then_goes()
    {
        using var arena = new FeedbackArena();
        var marks = Marks(arena);
        marks.BloodLife = 3f;
        marks.FadeTime = 2f;
        marks.AddBlood(Vector3.Zero, 0.5f);
        var mark = Assert.Single(marks.Blood);
        float Alpha() => mark.GetComponent<MeshRenderer>()!.Material!.Color.A;
        var fresh = Alpha();
        var seen = new List<float>();
        // the arena host's frame is 1/60 s of game time
        for (var i = 0; i < 60 * 3 + 5 && mark.ActiveSelf; i++)
        {
            arena.Host.RunFrame();
            seen.Add(Alpha());
        }
        Assert.Empty(marks.Blood);
        Assert.Equal(fresh, seen[30]);
        // it only ever grows fainter, through more than one step
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First));
        Assert.True(seen.Distinct().Count() >= 3);
        Assert.True(seen[^2] < fresh / 2);
    }
}
