using System.Numerics;
using Barricade.Game.Hud;
using Barricade.Game.Tests.Ads;

namespace Barricade.Game.Tests.Feedback;

/// <summary>The game-over summary beside the end-of-game menu, and the best kill count kept in prefs across runs.</summary>
// A defeat asks the ad manager for its interstitial, whose class-wide state other tests' worlds share.
[Collection(AdStateCollection.Name)]
public sealed class GameOverSummaryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("barricade-summary-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    // Plays one game in the real arena: kills that many still zombies, then a zombie deals the last blow.
    private static List<string?> PlayAndLose(FeedbackArena arena, int kills)
    {
        for (var i = 0; i < kills; i++)
            arena.StillZombie(new Vector3(6f + i, 0f, 6f)).applyDamage(1000);
        arena.Host.RunPhysicsSteps(200);
        var player = arena.Player;
        player.hp = 10;
        arena.StillZombie(player.Owner.Position + new Vector3(0f, 0f, 1.8f));
        arena.Host.RunUntil(() => player.hp < 1, maxSteps: 300);
        arena.Host.RunFrames(3);
        Assert.NotNull(arena.World.Find("my_menu2(Clone)"));
        return arena.Drawn(nameof(GameOverSummary)).Select(c => c.Text).Where(t => t is not null).ToList();
    }

    [Fact]
    public void The_summary_shows_kills_wave_time_and_the_best_kept_across_restarts()
    {
        List<string?> texts;
        using (var first = new FeedbackArena(prefsPath: PrefsFile, spawner: true))
        {
            Assert.Empty(first.Drawn(nameof(GameOverSummary)));
            texts = PlayAndLose(first, kills: 2);
            var summary = first.World.Find("hud_feedback")!.GetComponent<GameOverSummary>()!.Summary!;
            Assert.Equal(2, summary.Kills);
            Assert.Equal(1, summary.Wave);
            // game time from the arena's start: at least the 200 steps played
            Assert.InRange(summary.SecondsSurvived, 4.0, 15.0);
            Assert.Contains(GameOverSummary.FormatTime(summary.SecondsSurvived), texts);
        }
        Assert.Contains("GAME OVER", texts);
        Assert.Contains("Kills", texts);
        Assert.Contains("Wave reached", texts);
        Assert.Contains("Time survived", texts);
        Assert.Contains("Best on this machine", texts);
        // the kills and the best, each drawn with its shadow
        Assert.Equal(4, texts.Count(t => t == "2"));
        Assert.Contains("New best!", texts);

        // a worse game after a restart: the best stays, no "New best!"
        using (var second = new FeedbackArena(prefsPath: PrefsFile, spawner: true))
        {
            texts = PlayAndLose(second, kills: 1);
            Assert.Contains("2", texts);
            Assert.DoesNotContain("New best!", texts);
            Assert.Equal(2, second.Host.Prefs.GetInt(HudLayerSwitches.BestKillsKey));
        }

        // equalling the best is not beating it; going past it is
        using (var third = new FeedbackArena(prefsPath: PrefsFile, spawner: true))
            Assert.DoesNotContain("New best!", PlayAndLose(third, kills: 2));
        using (var fourth = new FeedbackArena(prefsPath: PrefsFile, spawner: true))
        {
            texts = PlayAndLose(fourth, kills: 3);
            Assert.Contains("New best!", texts);
            Assert.Equal(3, fourth.Host.Prefs.GetInt(HudLayerSwitches.BestKillsKey));
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void The_summary_stands_beside_the_menus_column_inside_the_window(int width, int height)
    {
        using var arena = new FeedbackArena(width, height, spawner: true);
        PlayAndLose(arena, kills: 0);
        var drawn = arena.Drawn(nameof(GameOverSummary));
        var panel = drawn.First(c => c.Text is null).ScreenRect;
        // the column of menu buttons ends at 22% of the width
        Assert.True(panel.X > 0.22f * width);
        Assert.True(panel.XMax < width && panel.YMax < height);
        foreach (var label in drawn.Where(c => c.Text is not null))
        {
            Assert.True(label.Rect.X >= panel.X && label.Rect.XMax <= panel.XMax + 4, $"'{label.Text}' leaves the panel");
            Assert.InRange(label.Style!.FontSize, height * 0.02f, height * 0.06f);
        }
    }

    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(59.99, "0:59")]
    [InlineData(61.0, "1:01")]
    [InlineData(3725.0, "62:05")]
    [InlineData(-3.0, "0:00")]
    public void Time_survived_reads_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, GameOverSummary.FormatTime(seconds));
}
