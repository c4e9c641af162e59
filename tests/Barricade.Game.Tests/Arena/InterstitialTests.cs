/*
 * Plays the real game from the title to check how often interstitials load and that pausing for
 * one keeps a run repeatable. IntoTheFight clicks through to the arena, Pause triggers the ad
 * request, and CloseAd uncovers the pause menu. The interval test then returns to the title and
 * watches the clock, while the repeat test compares two whole fights as text.
 */
using System.Globalization;
using System.Text;
using Barricade.Engine.Input;
using Barricade.Game.Ads;
using Barricade.Game.Hud;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.Ads;

namespace Barricade.Game.Tests.Arena;

[Collection(AdStateCollection.Name)]
public class InterstitialTests
{
    private static void Pause(RealArena arena)
    {
        arena.Host.Input.Press(Key.P);
        arena.Host.RunFrames(2);
    }

    // From the title into the fight, past the ad's first load.
    private static RealArena IntoTheFight(double frameTime = 1.0 / 60, AdUnitSettings? ads = null)
    {
        // Starting at the title matters: the menu scene creates the ad manager, which a direct
        // start in the arena would lack.
        var arena = new RealArena(frameTime: frameTime, fromTitle: true, ads: ads);
        arena.Host.RunFrames(10);
        arena.Click(arena.PlayButton());
        Assert.Equal(GameScenes.Arena, arena.World.SceneName);
        arena.Host.RunPhysicsSteps(150);
        return arena;
    }

    /// <summary>
    /// With null no settings are passed, so the 180 seconds come from the defaults; the second case
    /// sets 30 itself.
    /// </summary>
    [Theory]
    [InlineData(null, 180.0)]
    [InlineData(30.0, 30.0)]
    public void After_an_interstitial_the_next_loads_no_sooner_than_the_interval(double? setting, double interval)
    {
        var ads = setting is { } s ? new AdUnitSettings { InterstitialIntervalSeconds = s } : null;
        // Coarser frames shorten the long wait: 180 seconds take 3600 frames at 1/20 but 10800 at
        // 1/60.
        using var arena = IntoTheFight(frameTime: 1.0 / 20, ads: ads);
        Pause(arena);
        Assert.Equal("googleadsSuccess", arena.Host.Log.Lines.Last(l => l is "googleadsSuccess" or "failed."));
        // The interval is measured from the moment of showing, not from closing.
        var shown = arena.World.GetSystem<AdsSdk>()!.LastInterstitialShown!.Value;
        // The ad covers the pause menu until closed; then the pause menu is there.
        arena.CloseAd();
        Assert.NotNull(arena.World.Find(my_gui_s.MenuCopyName));
        arena.Host.RunFrames(30);

        // Back to the title: a fresh interstitial is asked for, but waits out the interval.
        arena.Click(arena.World.Find("button_menu")!.GetComponent<Barricade.Game.Menus.button_menu_s>()!);
        Assert.Equal(GameScenes.Menu, arena.World.SceneName);
        // Stops half a second early, at 29.5 seconds after the show for an interval of 30, to
        // prove the ad is still held back.
        arena.Host.RunUntil(() => arena.Host.Time.RealTime >= shown + interval - 0.5, maxSteps: 20_000);
        Assert.False(AdmobManager.ad!.IsLoaded());
        arena.Host.RunUntil(() => AdmobManager.ad!.IsLoaded(), maxSteps: 500);
        // The upper bound allows for the loader's own delay after the interval, plus 0.2 seconds
        // of slack for frame steps.
        Assert.InRange(arena.Host.Time.RealTime - shown, interval, interval + ClockAdLoader.DefaultDelay.TotalSeconds + 0.2);

        // So the next pause, so long after, shows one again.
        arena.Click(arena.PlayButton());
        arena.Host.RunPhysicsSteps(20);
        Pause(arena);
        Assert.Equal("googleadsSuccess", arena.Host.Log.Lines[^1]);
        Assert.Empty(arena.Host.Log.Errors);
    }

    // A fight with a pause in it, shown as text: time, the player, every zombie and the log.
    private static string PausedFight()
    {
        using var arena = IntoTheFight();
        arena.TakeUp("ak47");
        arena.Host.Input.HoldButton("Attack");
        arena.Host.RunPhysicsSteps(200);
        arena.Host.Input.ReleaseButton("Attack");
        Pause(arena);
        arena.CloseAd();
        arena.Host.RunFrames(30);
        arena.Click(arena.PlayButton());
        arena.Host.RunPhysicsSteps(2300);

        var p = arena.Player;
        // The R format keeps every digit needed to restore the number, so even a tiny drift
        // between runs changes the text.
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"t {arena.Host.Time.RealTime:R} {arena.Host.Time.StepCount} hp {p.hp} coins {p.coins} ammo {p.currentWeapon!.clipSize}/{p.currentWeapon.clips} pitch {arena.Controller.Look.Pitch:R}\n");
        // Sorting by position keeps the text independent of the order in which the world returns
        // the zombies.
        foreach (var z in arena.World.FindAllWithTag("zombie").OrderBy(z => z.Position.X).ThenBy(z => z.Position.Z))
            text.Append(CultureInfo.InvariantCulture, $"zombie {z.Position.X:R} {z.Position.Z:R}\n");
        text.AppendJoin('\n', arena.Host.Log.Lines);
        return text.ToString();
    }

    [Fact]
    public void Two_identical_runs_with_a_pause_end_in_the_same_state()
    {
        var first = PausedFight();
        // These two checks make sure the compared text really holds a shown ad and living zombies,
        // so equality means something.
        Assert.Contains("googleadsSuccess", first, StringComparison.Ordinal);
        Assert.Contains("zombie ", first, StringComparison.Ordinal);
        Assert.Equal(first, PausedFight());
    }
}
