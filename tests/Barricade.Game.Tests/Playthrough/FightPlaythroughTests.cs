/*
 * Plays the registered game scenes from the title to a defeat and back into a new fight, with the
 * play button as the only input. RealScenesHost supplies the host, and its Dispose resets the
 * shared ad state. Scene objects are looked up again after a load, because those of the previous
 * scene no longer belong to the running one.
 */
using Barricade.Engine.Hosting;
using Barricade.Game.Combat;
using Barricade.Game.Portal;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Ads;

namespace Barricade.Game.Tests.Playthrough;

/// <summary>The whole game headless: title, play, the waves, defeat, replay — with a clean log.</summary>
[Collection(AdStateCollection.Name)]
public sealed class FightPlaythroughTests : IDisposable
{
    private readonly RealScenesHost _game = new();
    private readonly GameHost _host;

    public FightPlaythroughTests() => _host = _game.Host;

    public void Dispose() => _game.Dispose();

    private void ClickPlay()
    {
        // The pointer goes down over the button's drawn rectangle (input y is flipped).
        var play = _host.Scene.FindAll("button_play").Select(o => o.GetComponent<Barricade.Game.Menus.button_play_s>()).First(b => b is not null)!;
        _host.RunFrames(6);
        _host.Input.Click(play.x + play.width / 2, _host.World.ScreenHeight - (play.y + play.height / 2));
        _host.RunFrames(2);
    }

    [Fact]
    public void From_the_title_through_the_waves_to_defeat_and_replay_without_an_error_line()
    {
        _host.LoadScene(GameScenes.Menu);
        _host.RunFrames(10);
        ClickPlay();
        Assert.Equal(GameScenes.Arena, _host.Scene.SceneName);

        _host.RunPhysicsSteps(2100);
        Assert.NotEmpty(_host.Scene.FindAllWithTag("zombie"));

        var player = _host.Scene.Find("Player")!.GetComponent<weapon_controller>()!;
        // No input is sent during the fight, so the player is simply left to lose. The step limit
        // keeps the wait from running forever if that does not happen.
        _host.RunUntil(() => player.hp < 1, maxSteps: 60_000);
        _host.RunFrames(5);
        var submit = (button_submit_s)_host.Scene.Find("button_submit")!.GetComponent("button_submit_s")!;
        Assert.Equal(1, submit.now);
        Assert.NotNull(_host.Scene.Find("my_menu2(Clone)"));
        Assert.Equal(1f, _host.Time.Scale);

        ClickPlay();
        _host.RunFrames(2);
        Assert.Equal(GameScenes.Arena, _host.Scene.SceneName);
        // This finds the new scene's player; the variable above still refers to the defeated one.
        Assert.Equal(100, _host.Scene.Find("Player")!.GetComponent<weapon_controller>()!.hp);
        Assert.Empty(_host.Log.Errors);
    }
}
