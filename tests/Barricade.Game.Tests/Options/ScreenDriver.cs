using Barricade.Engine.Input;
using Barricade.Game.Options;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Tests.Options;

/// <summary>Works the options screen the way a player does: keys pressed one frame, let go the next, clicks on drawn rectangles.</summary>
public sealed class ScreenDriver(OptionsHost arena)
{
    public OptionsScreen? Screen => arena.Host.Scene.FindWithTag(OptionsScreen.Tag)?.GetComponent<OptionsScreen>();

    public void Key(Key key)
    {
        arena.Host.Input.Press(key);
        arena.Host.RunFrames(2);
    }

    public void Pad(PadButton button)
    {
        arena.Host.Input.PressPad(button);
        arena.Host.RunFrames(2);
    }

    /// <summary>Clicks a GUI point (origin top-left) and lets go.</summary>
    public void Click(float x, float y)
    {
        arena.Host.Input.Click(x, arena.Host.World.ScreenHeight - y);
        arena.Host.RunFrames(2);
    }

    /// <summary>Arrows down from the top of the section until an action's bindings row has the focus.</summary>
    public void FocusAction(InputAction action, Key down = Engine.Input.Key.Down)
    {
        for (var i = 0; i < 40 && Screen!.FocusedAction != action; i++)
            Key(down);
        Assert.Equal(action, Screen!.FocusedAction);
    }

    /// <summary>Escape, let go: the screen is gone.</summary>
    public void Close()
    {
        Key(Engine.Input.Key.Escape);
        arena.Host.RunFrame();
        Assert.Null(Screen);
    }
}
