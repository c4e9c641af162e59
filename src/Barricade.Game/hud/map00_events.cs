using Barricade.Engine.Audio;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Hud;

/// <summary>
/// What the settings panel's controls ask for: graphics quality, the click sound, showing and
/// hiding windows, loading a scene at once or after a fade to black, resume and quit. The panel
/// calls these handlers; the three quality toggles are bound here at first activation.
/// </summary>
public sealed class map00_events : Component
{
    public Component? toggleLow;
    public Component? toggleGood;
    public Component? toggleBest;
    public bool fade;
    public float time;
    public Texture2D? black;
    public string lvl = "";

    protected override void OnStart()
    {
        (toggleLow as IPanelToggle)?.AddValueChangedListener(switchGraphicToLow);
        (toggleGood as IPanelToggle)?.AddValueChangedListener(switchGraphicToGood);
        (toggleBest as IPanelToggle)?.AddValueChangedListener(switchGraphicToBest);
    }

    public void switchGraphicToLow(bool on)
    {
        if (on)
            World.Platform.QualityLevel = 0;
    }

    public void switchGraphicToGood(bool on)
    {
        if (on)
            World.Platform.QualityLevel = 1;
    }

    public void switchGraphicToBest(bool on)
    {
        if (on)
            World.Platform.QualityLevel = 2;
    }

    /// <summary>Plays the sound of the object named "snd".</summary>
    public void click() => World.Find("snd")?.GetComponent<AudioSource>()?.Play();

    public void setTexture(Texture2D t) => black = t;

    public void setLevel(string level) => lvl = level ?? "";

    /// <summary>Starts the fade to black; the scene named by <see cref="setLevel"/> loads when it is complete.</summary>
    public void fadeLevel() => fade = true;

    public void loadLevel(string level)
    {
        if (!string.IsNullOrEmpty(level))
            World.LoadScene(level);
    }

    public void enableWnd(SceneObject? wnd) => wnd?.SetActive(true);

    public void disableWnd(SceneObject? wnd) => wnd?.SetActive(false);

    /// <summary>Closes the menu tagged "Menu", gives the player back control and runs the game again.</summary>
    public void resume()
    {
        World.FindWithTag("Menu")?.SetActive(false);
        World.FindWithTag("Player")?.SendMessage("en");
        World.Time.Scale = 1f;
    }

    public void quit() => World.Platform.Quit();

    protected override void OnFixedStep()
    {
        if (!fade)
            return;
        time += 0.005f;
        // Asked once: the load happens at the end of the frame, and later steps of the same
        // frame must not ask again. Without a scene name the screen stays black.
        if (time >= 1f && lvl.Length > 0 && World.PendingScene is null)
            World.LoadScene(lvl);
    }

    protected override void OnGui(GuiPass gui)
    {
        if (!fade)
            return;
        gui.Color = new Color(1f, 1f, 1f, Math.Min(time, 1f));
        gui.DrawTexture(new Rect(0f, 0f, World.ScreenWidth, World.ScreenHeight), black);
    }
}
