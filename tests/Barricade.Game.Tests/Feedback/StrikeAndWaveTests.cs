using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Game.Hud;
using Barricade.Game.Tests.Ads;

namespace Barricade.Game.Tests.Feedback;

/// <summary>The damage-direction arc when a zombie strikes, and the wave counter and banner, in the real arena.</summary>
// A pause asks the ad manager for its interstitial, whose class-wide state other tests' worlds share.
[Collection(AdStateCollection.Name)]
public sealed class StrikeAndWaveTests
{
    private static (float x, float y) Centre(Rect r) => (r.X + r.Width / 2, r.Y + r.Height / 2);

    public static TheoryData<float, float, string> Sides => new()
    {
        // where the zombie stands from the player (player faces +Z), which side of the screen the arc is on
        { -1.8f, 0f, "left" },
        { 1.8f, 0f, "right" },
        { 0f, 1.8f, "top" },
        { 0f, -1.8f, "bottom" },
    };

    private static string SideOf(Rect r, int w, int h)
    {
        var (x, y) = Centre(r);
        float dx = x - w / 2f, dy = y - h / 2f;
        if (MathF.Abs(dx) > MathF.Abs(dy))
            return dx < 0 ? "left" : "right";
        return dy < 0 ? "top" : "bottom";
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_blow_shows_an_arc_on_the_side_of_the_zombie_that_struck(float x, float z, string side)
    {
        using var arena = new FeedbackArena();
        arena.Face(0f);
        var player = arena.Player;
        arena.StillZombie(player.Owner.Position + new Vector3(x, 0f, z));

        arena.Host.RunUntil(() => player.hp < 100, maxSteps: 300);
        arena.Host.RunFrame();

        var arc = Assert.Single(arena.Drawn(nameof(DamageDirectionLayer)));
        Assert.StartsWith("damage_arc_", arc.Texture!.Name);
        Assert.Equal(side, SideOf(arc.ScreenRect, 1280, 720));
        // the arc stays inside the window
        Assert.InRange(arc.ScreenRect.X, 0f, 1280f - arc.ScreenRect.Width);
        Assert.InRange(arc.ScreenRect.Y, 0f, 720f - arc.ScreenRect.Height);
    }

    [Fact]
    public void The_arc_follows_the_players_turning_and_fades()
    {
        using var arena = new FeedbackArena(800, 600);
        arena.Face(0f);
        var player = arena.Player;
        var zombie = arena.StillZombie(player.Owner.Position + new Vector3(-1.8f, 0f, 0f));
        arena.Host.RunUntil(() => player.hp < 100, maxSteps: 300);
        // the zombie falls silent, so only its one blow shows
        zombie.applyDamage(1000);
        arena.Host.RunFrame();
        Assert.Equal("left", SideOf(Assert.Single(arena.Drawn(nameof(DamageDirectionLayer))).ScreenRect, 800, 600));

        // turning right by a quarter puts the striker behind
        arena.Face(90f);
        Assert.Equal("bottom", SideOf(Assert.Single(arena.Drawn(nameof(DamageDirectionLayer))).ScreenRect, 800, 600));

        arena.Host.RunFrames((int)(DamageDirectionLayer.ShowSeconds * 60) + 2);
        Assert.Empty(arena.Drawn(nameof(DamageDirectionLayer)));
    }

    [Fact]
    public void The_wave_counter_shows_the_spawners_wave_and_a_banner_greets_each_new_wave()
    {
        // quick waves: one burst a wave, two steps apart
        using var arena = new FeedbackArena(1920, 1080, spawner: true, beforeStart: w =>
        {
            var s = w.Find("zombie_spawner")!.GetComponent<Barricade.Game.Zombies.zombie_spawner>()!;
            s.zmMultiplayer = 1;
            s.maxSpawnSpeed = 0.1f;
            s.speedDecrement = 0f;
            s.waitTime = 0f;
        });
        var spawner = arena.Spawner;
        Assert.Equal(1, spawner.Wave);
        var texts = arena.Drawn(nameof(WaveCounterLayer)).Select(c => c.Text).ToList();
        Assert.Contains("Wave 1", texts);
        Assert.Contains("WAVE 1", texts);

        // the first burst, then the level change: wave 2
        arena.Host.RunUntil(() => spawner.Wave == 2, maxSteps: 50);
        Assert.NotEmpty(arena.World.FindAllWithTag("zombie"));
        arena.Host.RunFrame();
        texts = arena.Drawn(nameof(WaveCounterLayer)).Select(c => c.Text).ToList();
        Assert.Contains("Wave 2", texts);
        Assert.Contains("WAVE 2", texts);
        var counter = arena.Drawn(nameof(WaveCounterLayer)).Last(c => c.Text == "Wave 2");
        // top right, under the bars, and sized by the window
        Assert.InRange(counter.Rect.Y, 1080 * 0.07f, 1080 * 0.15f);
        Assert.InRange(counter.Style!.FontSize, 30, 45);
        Assert.Equal(TextAnchor.UpperRight, counter.Style.Alignment);
    }

    [Fact]
    public void The_banner_goes_after_a_few_seconds_and_the_counter_stays()
    {
        using var arena = new FeedbackArena(spawner: true);
        arena.Host.RunFrame();
        arena.Host.RunFrames((int)(WaveCounterLayer.BannerSeconds * 60) + 2);
        var texts = arena.Drawn(nameof(WaveCounterLayer)).Select(c => c.Text).ToList();
        Assert.Contains("Wave 1", texts);
        Assert.DoesNotContain("WAVE 1", texts);
    }

    [Fact]
    public void Paused_the_layers_draw_nothing()
    {
        using var arena = new FeedbackArena(spawner: true);
        arena.Host.RunFrame();
        Assert.NotEmpty(arena.Drawn(nameof(WaveCounterLayer)));
        arena.Host.Input.Press(Barricade.Engine.Input.Key.P);
        arena.Host.RunFrames(2);
        Assert.Equal(0f, arena.Host.Time.Scale);
        Assert.Empty(arena.Drawn(nameof(WaveCounterLayer)));
    }
}
