/*
 * Builds a small headless scene holding just what the HUD and score scripts need, and exposes its
 * objects and their GUI draws to tests. The constructor registers the scene callback and then
 * loads it, and the callback creates the objects and fills the properties. Tests then send
 * messages through ToHud and ToScore, run frames on Host and read HudDraws or ScoreDraws. With ads
 * on, the ad manager's class-wide state is reset before the host is created and again after it is
 * disposed.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Ads;
using Barricade.Game.Hud;
using Barricade.Platform.Ads;

namespace Barricade.Game.Tests.Hud;

/// <summary>
/// A tiny arena around the HUD: "my_gui" and "score_text" with small textures and styles,
/// "Player" and "button_submit" as plain receivers, the "my_menu2" pause menu template, and, when
/// asked, an ad manager whose loads finish only when the test says so.
/// </summary>
public sealed class HudArena : IDisposable
{
    /// <summary>
    /// The same instances serve every arena, so a test can pass one to Textures to pick out the
    /// commands that drew it.
    /// </summary>
    public static readonly Texture2D ButtonImage = new("button_image", 1, 1);
    public static readonly Texture2D Aim = new("aim", 1, 1);
    public static readonly Texture2D HpBarBack = new("hp_bar_back", 1, 1);
    public static readonly Texture2D HpBarScale = new("hp_bar_scale", 1, 1);
    public static readonly Texture2D Blick = new("blick", 1, 1);

    public static readonly TextStyle AmmoFont = new() { FontSize = 30, Alignment = TextAnchor.MiddleCenter };
    /// <summary>
    /// The copy changes only the colour, so the shadow keeps the text's size and alignment. Static
    /// fields are initialised in the order written, so each base style must stay above its shadow.
    /// </summary>
    public static readonly TextStyle AmmoFontShadow = AmmoFont with { Color = Color.Black };
    public static readonly TextStyle Font = new() { FontSize = 20, Alignment = TextAnchor.MiddleCenter };
    public static readonly TextStyle FontShadow = Font with { Color = Color.Black };
    public static readonly TextStyle Font2 = new() { FontSize = 24, Alignment = TextAnchor.UpperRight };
    public static readonly TextStyle Font2Shadow = Font2 with { Color = Color.Black };

    private readonly bool _withAds;

    public HudArena(int width = 1280, int height = 720, bool withAds = false, Vector3 hudPosition = default)
    {
        _withAds = withAds;
        if (withAds)
            AdmobManager.ResetShared();
        Host = GameHost.CreateHeadless(new HostOptions { Width = width, Height = height });
        // The loader has to be in place before the scene loads, because the scene creates the ad
        // manager. The Loader property is already set here, as property initialisers run before
        // the constructor body.
        if (withAds)
            AdsSdk.Install(Host.World, loader: Loader);
        // Registering only stores this callback; nothing in it happens until LoadScene below.
        Host.RegisterScene("hud_arena", w =>
        {
            if (withAds)
                w.CreateObject("admob").AddComponent<AdmobManager>();
            Player = w.CreateObject("Player").AddComponent<Receiver>();
            Submit = w.CreateObject("button_submit").AddComponent<Receiver>();
            var menu = w.CreateTemplate("my_menu2");
            menu.Tag = "tag_pause_menu";
            PauseMenu = menu;

            var gui = w.CreateObject("my_gui");
            gui.Position = hudPosition;
            Gui = gui.AddComponent<my_gui_s>();
            Gui.ammo_font = AmmoFont;
            Gui.ammo_font_shadow = AmmoFontShadow;
            Gui.button_image = ButtonImage;
            Gui.aim = Aim;
            Gui.hp_bar_back = HpBarBack;
            Gui.hp_bar_scale = HpBarScale;
            Gui.blick = Blick;
            Gui.pause_menu = menu;

            Score = w.CreateObject("score_text").AddComponent<score_text_s>();
            Score.font = Font;
            Score.font_shadow = FontShadow;
            Score.font2 = Font2;
            Score.font2_shadow = Font2Shadow;
        });
        // Runs the callback, after which the object properties are no longer null. No frame is run
        // explicitly here, so stepping the host is left to the test.
        Host.LoadScene("hud_arena");
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public ManualAdLoader Loader { get; } = new();

    /// <summary>
    /// Assigned by the scene callback, so loading the scene again puts a new component here and
    /// leaves older references stale.
    /// </summary>
    public my_gui_s Gui { get; private set; } = null!;

    public score_text_s Score { get; private set; } = null!;

    public Receiver Player { get; private set; } = null!;

    public Receiver Submit { get; private set; } = null!;

    public SceneObject PauseMenu { get; private set; } = null!;

    /// <summary>What the HUD drew in the last GUI pass.</summary>
    public IReadOnlyList<GuiDrawCommand> HudDraws => Host.Gui.LastPass.From(nameof(my_gui_s)).ToList();

    /// <summary>What the score text drew in the last GUI pass.</summary>
    public IReadOnlyList<GuiDrawCommand> ScoreDraws => Host.Gui.LastPass.From(nameof(score_text_s)).ToList();

    /// <summary>
    /// Looks only at what the HUD script drew, so a texture drawn by the score text isn't counted.
    /// </summary>
    public IReadOnlyList<GuiDrawCommand> Textures(Texture2D texture) =>
        HudDraws.Where(c => c.Texture == texture).ToList();

    /// <summary>
    /// Has the tag as well as the name, so lookups by either find it; it carries a plain receiver
    /// and no zombie behaviour.
    /// </summary>
    public Receiver AddZombie()
    {
        var z = World.CreateObject("zombie");
        z.Tag = "zombie";
        return z.AddComponent<Receiver>();
    }

    /// <summary>Sends a message to "my_gui" the way its senders do (whole numbers).</summary>
    public void ToHud(string message, int value) => World.Find("my_gui")!.SendMessage(message, value);

    public void ToScore(string message) => World.Find("score_text")!.SendMessage(message);

    public void Dispose()
    {
        // The host goes first, so that anything its shutdown leaves in the ad manager's shared
        // state is cleared by the reset.
        Host.Dispose();
        if (_withAds)
            AdmobManager.ResetShared();
    }
}
