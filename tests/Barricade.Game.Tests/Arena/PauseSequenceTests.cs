using Barricade.Engine.Input;
using Barricade.Game.Hud;
using Barricade.Game.Tests.Ads;

namespace Barricade.Game.Tests.Arena;

// A pause asks the ad manager for its interstitial, whose class-wide state other tests' worlds share.
[Collection(AdStateCollection.Name)]
public class PauseSequenceTests
{
    // After any run of P and Escape the game is either paused with its pause menu (the escape
    // panel may show beside it) or running with no menu at all.
    [Theory]
    [InlineData("P", true)]
    [InlineData("Esc", true)]
    [InlineData("P P", true)]
    [InlineData("P Esc", true)]
    [InlineData("Esc P", true)]
    [InlineData("Esc Esc", false)]
    [InlineData("P P P", true)]
    [InlineData("P P Esc", true)]
    [InlineData("P Esc P", true)]
    [InlineData("P Esc Esc", false)]
    [InlineData("Esc P P", true)]
    [InlineData("Esc P Esc", false)]
    [InlineData("Esc Esc P", true)]
    [InlineData("Esc Esc Esc", true)]
    public void Every_run_of_pause_keys_ends_paused_with_the_menu_or_running_without(string keys, bool paused)
    {
        using var arena = new RealArena();
        arena.Host.RunPhysicsSteps(60);
        foreach (var key in keys.Split(' '))
        {
            arena.Host.Input.Press(key == "P" ? Key.P : Key.Escape);
            arena.Host.RunFrames(2);
        }
        arena.Host.RunFrames(25);

        var world = arena.World;
        var menus = world.FindAll(my_gui_s.MenuCopyName).Count();
        var panel = world.FindWithTag("Menu");
        var hud = arena.Drawn(nameof(my_gui_s));
        if (paused)
        {
            Assert.Equal(0f, arena.Host.Time.Scale);
            Assert.Equal(1, menus);
            Assert.False(arena.Controller.Enabled);
            Assert.Empty(hud);
        }
        else
        {
            Assert.Equal(1f, arena.Host.Time.Scale);
            Assert.Equal(0, menus);
            Assert.Null(panel);
            Assert.True(arena.Controller.Enabled);
            Assert.NotEmpty(hud);
        }
        Assert.Empty(arena.Host.Log.Errors);
    }
}
