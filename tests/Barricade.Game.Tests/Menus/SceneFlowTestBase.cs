using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Scene;
using Barricade.Game.Menus;
using Barricade.Game.Scenes;

namespace Barricade.Game.Tests.Menus;

/// <summary>
/// The real title scene and a small stand-in arena "zm_arena" with the objects the menu buttons
/// talk to, and helpers that open the pause menu and the end-of-game menu the way the HUD and
/// the defeat do.
/// </summary>
public abstract class SceneFlowTestBase : MenuTestBase
{
    protected SceneFlowTestBase()
    {
        GameScenes.RegisterAll(World);
        Host.RegisterScene(GameScenes.Arena, BuildArena);
    }

    /// <summary>The templates of the arena loaded last.</summary>
    protected MenuTemplates Templates { get; private set; } = null!;

    protected PlayerProbe PlayerControl => World.Find("Player")!.GetComponent<PlayerProbe>()!;

    private void BuildArena(World w)
    {
        Templates = MenuTemplates.Build(w);
        var player = w.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent<PlayerProbe>();
        w.CreateObject("FirstPersonCharacter", player).AddComponent<AudioListener>();
        w.CreateObject("button_submit").AddComponent<Portal.button_submit_s>();
        w.CreateObject("button_leaderboard").AddComponent<Portal.button_leaderboard_s>();
        w.CreateObject("score_text").AddComponent<ScoreTextProbe>();
        w.CreateObject("ulvo_plugin").AddComponent<PluginProbe>();
    }

    protected void StartMenu()
    {
        Host.LoadScene(GameScenes.Menu);
        Host.RunFrame();
    }

    protected void StartArena()
    {
        Host.LoadScene(GameScenes.Arena);
        Host.RunFrame();
    }

    /// <summary>What the HUD does on a pause key: time stops, control off, a copy of the menu.</summary>
    protected SceneObject OpenPauseMenu()
    {
        Host.Time.Scale = 0f;
        World.Find("Player")!.SendMessage("en2");
        return World.Instantiate(Templates.PauseMenu, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>What the defeat does: the end-of-game flag, then a copy of the menu while time runs.</summary>
    protected SceneObject Defeat()
    {
        World.Find("button_submit")!.SendMessage("me_now");
        World.Find("button_leaderboard")!.SendMessage("me_now");
        return World.Instantiate(Templates.PauseMenu, Vector3.Zero, Quaternion.Identity);
    }

    protected T Button<T>(string objectName) where T : TextureButton =>
        World.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    /// <summary>Opens the settings panel with the settings button and returns the panel.</summary>
    protected SceneObject OpenSettings()
    {
        Press(Button<button_settings_s>("button_settings"));
        return World.Find("setting_set(Clone)") ?? throw new InvalidOperationException("the settings panel did not open");
    }
}
