/*
 * Drives a RealArena, frame by frame, through edge cases of reloading, sniper zoom, pellet spread
 * and a zombie's death. Each test builds its own arena, feeds keys or mouse buttons to the host,
 * runs frames or physics steps so that the input takes effect, then reads the state left on the
 * player, weapon, cameras or log. Input is set before the frame that should see it, and a weapon
 * must be ready before it is switched.
 */
using Barricade.Engine.Input;
using Barricade.Engine.Rendering;
using Barricade.Game.Combat;
using Barricade.Game.Content;
using Barricade.Game.Scenes;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Arena;

public class WeaponFaultTests
{
    [Theory]
    // magazine, reserve → does R start a reload
    [InlineData(12, 0, false)]
    [InlineData(29, 0, false)]
    [InlineData(12, 5, true)]
    [InlineData(30, 90, false)]
    public void R_starts_a_reload_only_with_a_gap_in_the_magazine_and_rounds_in_reserve(int magazine, int reserve, bool reloads)
    {
        using var arena = new RealArena();
        var ak = arena.TakeUp("ak47");
        ak.clipSize = magazine;
        ak.clips = reserve;
        arena.Host.Input.Press(Key.R);
        arena.Host.RunFrame();
        // A reload takes the weapon lock, so canChange turning false is the sign that R worked;
        // with 12 and 0 it stays true.
        Assert.Equal(!reloads, arena.Player.canChange);
        // The remaining checks count from the starting magazine, 12 to 11 for one shot, which
        // holds only where no reload added rounds.
        if (reloads)
            return;

        // Nothing locks the weapon: it fires, and it can be put away for another.
        arena.Host.RunPhysicsSteps(150);
        arena.Host.Input.PressButton("Attack");
        arena.Host.RunFrame();
        Assert.Equal(magazine - 1, ak.clipSize);
        arena.WaitReady();
        arena.Host.Input.Press(Key.Alpha1);
        arena.Host.RunFrames(2);
        Assert.Equal("m1911", arena.Player.currentWeapon!.name);
    }

    public static TheoryData<float?, bool> ZoomEndings => new()
    {
        // normal field of view set by the player (null: the default), leave the zoom by switching weapons
        { null, false },
        { null, true },
        { 80f, false },
        { 80f, true },
    };

    [Theory]
    [MemberData(nameof(ZoomEndings))]
    public void The_view_returns_to_the_normal_field_of_view_after_a_zoom_and_after_a_switch(float? normal, bool switchAway)
    {
        using var arena = new RealArena();
        if (normal is { } n)
            arena.Controller.NormalFieldOfView = n;
        // With null the controller is left as built, and the view is expected at 65 degrees.
        var expected = normal ?? 65f;
        Assert.Equal(expected, arena.MainCamera.FieldOfView);
        arena.TakeUp("sniper");
        var weaponCamera = arena.World.FindWithTag(ArenaScene.WeaponCameraTag)!.GetComponent<Camera>()!;

        arena.Host.Input.MouseDown(1);
        arena.Host.RunFrames(20);
        // The view nears 15 degrees from above without having to land on it exactly, hence the
        // small margin over 15.
        Assert.InRange(arena.MainCamera.FieldOfView, 15f, 15.01f);
        Assert.False(weaponCamera.Enabled);
        if (switchAway)
        {
            // The right button stays down on this path, so the switch alone has to end the zoom.
            arena.Host.Input.Press(Key.Alpha1);
            arena.Host.RunFrame();
            Assert.Equal("m1911", arena.Player.currentWeapon!.name);
        }
        else
            arena.Host.Input.MouseUp(1);
        arena.Host.RunFrames(30);

        // On the way back the view widens from below, so the normal value is the upper bound and
        // going past it fails.
        Assert.InRange(arena.MainCamera.FieldOfView, expected - 0.01f, expected);
        Assert.True(weaponCamera.Enabled);
        Assert.False(arena.MainCamera.BlurEffect);
        Assert.DoesNotContain(arena.Host.Gui.LastPass.Items, c => c.Texture == GameContent.Shared.HudSniperScope);
    }

    [Fact]
    public void Pellet_spread_reaches_both_ends_of_its_closed_range()
    {
        using var arena = new RealArena();
        // Exact hits on -14, 0 and 14 are compared without tolerance, so Spread must draw from a
        // limited set of values; 50,000 draws make missing one of them unlikely.
        var draws = Enumerable.Range(0, 50_000).Select(_ => arena.Player.Spread(14f)).ToList();
        Assert.All(draws, d => Assert.InRange(d, -14f, 14f));
        Assert.Contains(-14f, draws);
        Assert.Contains(14f, draws);
        Assert.Contains(0f, draws);
    }

    [Fact]
    public void A_zombie_that_dies_without_score_text_writes_one_error_line_and_still_dies()
    {
        using var arena = new RealArena();
        // Removing the object before the kill leaves the add_score message with no receiver.
        arena.World.Destroy(arena.World.Find("score_text"));
        var template = arena.World.Find("zombie_spawner")!.GetComponent<zombie_spawner>()!.zombie!;
        var zombie = arena.World.Instantiate(template, ArenaLayout.SpawnPoints[0], System.Numerics.Quaternion.Identity).GetComponent<zombie_controller>()!;
        arena.Host.RunFrame();
        // Read before the blow, because the kill pays 25 coins and the check measures that gain.
        var coins = arena.Player.coins;
        zombie.applyDamage(1000);
        arena.Host.RunFrame();
        Assert.Single(arena.Host.Log.Errors, e => e.Contains("\"add_score\"", StringComparison.Ordinal));
        Assert.Contains("error: message \"add_score\" has no object \"score_text\" to go to", arena.Host.Log.Lines);
        Assert.Equal(coins + 25, arena.Player.coins);
        Assert.True(zombie.health < 1);
    }
}
