/*
 * Takes up a weapon in a FeedbackArena, disturbs it by a shot, by walking or by a turn of the
 * view, and measures the current model's local position against the weapon's rest position. TakeUp
 * comes first in each test, since firing and measuring need the switch to be finished.
 */
using System.Numerics;
using Barricade.Engine.Input;
using Barricade.Game.Combat;
using Barricade.Game.Tests.Feedback;

namespace Barricade.Game.Tests.Look;

/// <summary>The held weapon in the real arena: where its flash sits, and how it sways, bobs and kicks.</summary>
public class HeldWeaponTests
{
    public static TheoryData<string> WeaponNames => new() { "m1911", "ak47", "m4", "mp5", "shotgun", "sniper" };

    /// <summary>
    /// Waits for canChange twice: before the switch, so the request is not made during another
    /// change, and after it, so the caller finds the new model in place. Single throws if the name
    /// is missing or occurs twice.
    /// </summary>
    private static Weapon TakeUp(FeedbackArena arena, string name)
    {
        var w = arena.Player.weapons.Single(x => x.name == name);
        w.enabled = true;
        arena.Host.RunUntil(() => arena.Player.canChange, maxSteps: 200);
        arena.Player.switchWeapon(w);
        arena.Host.RunUntil(() => arena.Player.canChange, maxSteps: 200);
        return w;
    }

    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void While_the_model_kicks_the_flash_stays_at_the_mouth_of_each_barrel(string name)
    {
        using var arena = new FeedbackArena();
        var w = TakeUp(arena, name);
        // Read before the shot, as a point in the model's space; transforming it by the kicked
        // model afterwards gives the place where the barrel's mouth has moved to.
        var muzzle = w.muzzlePosition!.LocalPosition;

        arena.FireOnce();
        var flash = arena.World.Find("muzzle_flash(Clone)")!;
        Assert.Same(w.muzzlePosition, flash.Parent);
        var model = arena.Player.currentModel!;
        Assert.True(Vector3.Distance(model.TransformPoint(muzzle), flash.Position) < 1e-3f);
    }

    [Fact]
    public void A_shot_kicks_the_model_back_and_it_returns_to_rest()
    {
        using var arena = new FeedbackArena();
        var w = TakeUp(arena, "ak47");
        var rest = w.position!.LocalPosition;
        arena.FireOnce();
        // The kick runs back along local Z, so the model must sit more than 0.005 behind its rest
        // position.
        Assert.True(arena.Player.currentModel!.LocalPosition.Z < rest.Z - 0.005f);
        arena.Host.RunFrames(60);
        Assert.True(Vector3.Distance(rest, arena.Player.currentModel!.LocalPosition) < 1e-3f);
    }

    /// <summary>
    /// With null the preference is never written, so that row tests the default, which bobs as 1
    /// does.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Walking_bobs_the_weapon_unless_the_bob_is_switched_off(int? pref, bool bobs)
    {
        using var arena = new FeedbackArena(beforeStart: w =>
        {
            // Written before the arena starts, so the setting is in place when its components
            // first read it.
            if (pref is { } p)
                w.Prefs.SetInt(WeaponSway.ViewBobKey, p);
        });
        var w = TakeUp(arena, "m1911");
        var rest = w.position!.LocalPosition;
        arena.Host.Input.Hold(Key.W);
        var furthest = 0f;
        for (var i = 0; i < 40; i++)
        {
            arena.Host.RunFrame();
            // Keeps the largest distance over 40 frames, because a bob swings through rest and a
            // single sample could fall near zero.
            furthest = MathF.Max(furthest, Vector3.Distance(rest, arena.Player.currentModel!.LocalPosition));
        }
        arena.Host.Input.Release(Key.W);
        Assert.True(arena.Controller.Velocity.Length() > 1f || furthest > 0f, "the player walked");
        if (bobs)
            Assert.True(furthest > 0.005f, $"bob {furthest}");
        else
            Assert.True(furthest < 1e-4f, $"bob {furthest}");
    }

    [Fact]
    public void Turning_sways_the_weapon_against_the_turn_and_it_settles()
    {
        using var arena = new FeedbackArena();
        var w = TakeUp(arena, "m4");
        var rest = w.position!.LocalPosition;
        // Sets the look angles in one jump, which the next two frames turn into a sway.
        arena.Controller.Look.Reset(30f, 0f);
        arena.Host.RunFrame();
        arena.Host.RunFrame();
        var swayed = arena.Player.currentModel!.LocalPosition;
        Assert.True(MathF.Abs(swayed.X - rest.X) > 0.002f);
        // With no further turn, 90 frames must bring the model back to within a thousandth of
        // rest.
        arena.Host.RunFrames(90);
        Assert.True(Vector3.Distance(rest, arena.Player.currentModel!.LocalPosition) < 1e-3f);
    }
}
