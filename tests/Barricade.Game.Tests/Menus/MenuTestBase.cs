using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Game.Menus;

namespace Barricade.Game.Tests.Menus;

/// <summary>
/// A headless host with helpers to put single buttons on screen and to press them by touch or
/// pointer in GUI coordinates (origin top-left), turned into input coordinates (origin bottom-left).
/// </summary>
public abstract class MenuTestBase : IDisposable
{
    protected MenuTestBase(int width = 1280, int height = 720)
    {
        Host = GameHost.CreateHeadless(new HostOptions { Width = width, Height = height });
    }

    protected GameHost Host { get; }

    protected World World => Host.World;

    protected ScriptedInput Input => Host.Input;

    protected HeadlessBackend Backend => (HeadlessBackend)Host.Backend;

    protected float H => World.ScreenHeight;

    /// <summary>Loads a scene of the given name that holds one object with the button, and returns the button.</summary>
    protected T Spawn<T>(string scene = "bench", string objectName = "button", Action<T>? setUp = null) where T : TextureButton, new()
    {
        T? made = null;
        Host.RegisterScene(scene, w =>
        {
            made = w.CreateObject(objectName).AddComponent<T>();
            setUp?.Invoke(made);
        });
        Host.LoadScene(scene);
        return made!;
    }

    /// <summary>Adds a button to the running scene; it activates in the next frame.</summary>
    protected T Add<T>(string objectName = "button") where T : TextureButton, new() =>
        World.CreateObject(objectName).AddComponent<T>();

    /// <summary>Runs frames until the button is past its input delay.</summary>
    protected void Arm(TextureButton b)
    {
        var frames = 0;
        while (b.time < 5 && frames++ < 10)
            Host.RunFrame();
        Assert.Equal(5, b.time);
    }

    protected void ClickGui(float gx, float gy) => Input.Click(gx, H - gy);

    protected void TouchGui(int finger, float gx, float gy) => Input.Touch(finger, gx, H - gy);

    protected void TapGui(int finger, float gx, float gy) => Input.Tap(finger, gx, H - gy);

    protected void PointerGui(float gx, float gy) => Input.PointerAt(gx, H - gy);

    /// <summary>Clicks the middle of the button's drawn rectangle and runs the frame that sees it.</summary>
    protected void Press(TextureButton b)
    {
        Arm(b);
        ClickGui(b.x + 0.5f * b.width, b.y + 0.5f * b.height);
        Host.RunFrame();
        Host.RunFrame();
    }

    /// <summary>An input y whose flip back to GUI coordinates lands exactly on the given GUI y.</summary>
    protected float InputYFor(float guiY)
    {
        var h = H;
        var c = h - guiY;
        for (var k = 0; k < 8; k++)
        {
            foreach (var candidate in new[] { c, MathF.BitIncrement(c), MathF.BitDecrement(c) })
            {
                if (h - candidate == guiY)
                    return candidate;
            }
            c = k % 2 == 0 ? MathF.BitIncrement(c) : MathF.BitDecrement(c);
        }
        throw new InvalidOperationException($"no input y flips exactly onto {guiY}");
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
