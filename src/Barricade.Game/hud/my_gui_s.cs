using System.Globalization;
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Messaging;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Ads;

namespace Barricade.Game.Hud;

/// <summary>
/// The combat HUD on "my_gui": ammunition and coins at the bottom, the health bar and the two door
/// bars at the top, the start countdown, the warning and the crosshair in the middle. It also
/// opens the pause menu, hands every zombie its time bonus and forwards health to "score_text".
/// </summary>
public sealed class my_gui_s : Component
{
    public const string Warning = "Zombies have arrived for you!";
    public const string MenuCopyName = "my_menu2(Clone)";
    public const string PauseMenuTag = "tag_pause_menu";

    private static readonly MessageName SetHp = MessageName.Of("set_hp");
    private static readonly MessageName En2 = MessageName.Of("en2");

    public float total_ammo;
    public float curr_ammo;
    public TextStyle? ammo_font;
    public TextStyle? ammo_font_shadow;
    public Texture2D? button_image;
    public Texture2D? aim;
    public float aim_x;
    public float aim_y;
    public float aim_width;
    public float aim_height;
    public float hp_button_x;
    public float hp_button_y;
    public float hp_button_width;
    public float hp_button_height;
    public float curr_hp;
    // Aiming until the weapon controller says otherwise (a buy prompt or the scope hides the crosshair).
    public int draw_aim = 1;
    public float coins;
    public float coin_text_x;
    public float coin_text_y;
    public float coin_text_width;
    public float coin_text_height;
    public SceneObject? pause_menu;
    public SceneObject? player;
    public int menu_rel;
    public SceneObject? menu;
    public IReadOnlyList<SceneObject> all_zombie = [];
    public int step;
    public float hp_bar_x;
    public float hp_bar_y;
    public float hp_bar_width;
    public float hp_bar_height;
    public Texture2D? hp_bar_back;
    public Texture2D? hp_bar_scale;
    public float door_hp_width;
    public float door1_hp;
    public float door2_hp;
    public float door1_log1;
    public float door1_log2;
    public float door1_log3;
    public float door2_log1;
    public float door2_log2;
    public float door2_log3;
    public float alpha;
    public float alpha2;
    public float pre_door1_hp;
    public float pre_door2_hp;
    public Texture2D? blick;
    public int timer = 10;
    public int timer_rel;
    public int warning;
    public SceneObject? score_text;

    public void set_total_ammo(float value) => total_ammo = value;

    public void set_curr_ammo(float value) => curr_ammo = value;

    public void set_hp(float value) => curr_hp = value;

    public void set_aim(int value) => draw_aim = value;

    public void set_coins(float value) => coins = value;

    public void set_door1_log1(float value) => door1_log1 = value;

    public void set_door1_log2(float value) => door1_log2 = value;

    public void set_door1_log3(float value) => door1_log3 = value;

    public void set_door2_log1(float value) => door2_log1 = value;

    public void set_door2_log2(float value) => door2_log2 = value;

    public void set_door2_log3(float value) => door2_log3 = value;

    protected override void OnStart()
    {
        player = World.Find("Player");
        score_text = World.Find("score_text");
    }

    protected override void OnFrame()
    {
        Layout(World.ScreenWidth, World.ScreenHeight);
        var input = World.Input;
        if ((input.GetKeyDown("escape") || input.GetButtonDown("Pause") || input.GetKeyDown("p"))
            && World.FindWithTag(PauseMenuTag) is null)
            OpenPauseMenu();
    }

    // Every value is a fraction of the screen, recomputed each frame so a resize shows at once.
    // Whole-number divisions drop their remainder before the float arithmetic. The bars start
    // below a top banner, when one shows.
    private void Layout(int w, int h)
    {
        hp_button_width = coin_text_width = w / 6;
        hp_button_height = coin_text_height = h / 8;
        hp_button_x = coin_text_x = 10;
        hp_button_y = h - h / 8 - 10;
        coin_text_y = h - 2 * (h / 8) - 10;
        aim_width = aim_height = 0.07f * w;
        aim_x = w / 2 - 0.5f * aim_width;
        aim_y = h / 2 - 0.5f * aim_height;
        hp_bar_width = 0.22f * w;
        hp_bar_height = 0.07f * h;
        hp_bar_x = w / 2 - 0.5f * hp_bar_width;
        hp_bar_y = BannerSpace.Top(World, h);
        door_hp_width = 0.5f * hp_bar_width;
    }

    /// <summary>
    /// The crosshair's scale about its centre: on a 1280 x 720 screen (W / 769, H / 433), and on
    /// any other the same picture grown or shrunk with the screen, by the smaller of its width and
    /// height ratios to 1280 x 720, so it neither swells on a wide screen nor spills on a small one.
    /// </summary>
    internal static Vector2 AimScale(int w, int h)
    {
        var fit = Math.Min(w / 1280f, h / 720f) * 1280f / w;
        return new Vector2(1280f / 769f * fit, 720f / 433f * fit);
    }

    private void OpenPauseMenu()
    {
        World.Time.Scale = 0f;
        AdmobManager.instance?.RequestInterstitial();
        if (pause_menu is not null)
            World.Instantiate(pause_menu, Owner.Position, Owner.Rotation);
        else
            World.Print("error: my_gui_s has no pause menu template to open");
        if (player is not null)
            player.SendMessage(En2);
        else
            World.Print("error: message \"en2\" has no receiver: there is no \"Player\"");
    }

    protected override void OnFixedStep()
    {
        if (warning == 0)
        {
            timer_rel++;
            if (timer_rel >= 100)
            {
                timer_rel = 0;
                timer--;
                if (timer <= 0)
                    warning = 2;
            }
        }
        else if (warning >= 1)
            warning++;

        pre_door1_hp = door1_hp;
        pre_door2_hp = door2_hp;

        menu_rel++;
        if (menu_rel >= 20)
        {
            menu_rel = 0;
            menu = World.Find(MenuCopyName);
        }

        step++;
        all_zombie = World.FindAllWithTag("zombie");
        // The same as sending to each of all_zombie; the engine skips the parts that answer nothing.
        World.SendMessageToTag("zombie", SetHp, MessageArg.From((float)(step / 500)));

        door1_hp = door1_log1 + door1_log2 + door1_log3;
        door2_hp = door2_log1 + door2_log2 + door2_log3;

        if (door1_hp < pre_door1_hp)
            alpha = 1f;
        if (door2_hp < pre_door2_hp)
            alpha2 = 1f;
        alpha -= alpha / 10f;
        alpha2 -= alpha2 / 10f;

        if (score_text is not null)
            score_text.SendMessage(SetHp, curr_hp);
        else
            World.Print("error: message \"set_hp\" has no receiver: there is no \"score_text\"");
    }

    protected override void OnGui(GuiPass gui)
    {
        // Hidden while paused and while a pause or end menu copy was last seen. The layout pass
        // draws nothing, so its texts are not built.
        if (!gui.IsDrawing || World.Time.Scale != 1f || menu is { IsDestroyed: false })
            return;
        float w = gui.ScreenWidth;
        float h = gui.ScreenHeight;
        var iw = gui.ScreenWidth;
        var ih = gui.ScreenHeight;
        var panelScale = new Vector2(w / 1500f, h / 900f);

        // Ammunition panel, mirrored left to right, with its text scaled about the panel's own
        // centre, so the text stays in the panel at every screen size.
        var panel = new Rect(hp_bar_x, hp_button_y, hp_button_width, hp_button_height);
        gui.DrawTexture(new Rect(panel.XMax, panel.Y, -panel.Width, panel.Height), button_image);
        gui.ScaleAroundPivot(panelScale, Centre(panel));
        if (!total_ammo.Equals(_shownTotalAmmo) || !curr_ammo.Equals(_shownCurrAmmo))
        {
            _shownTotalAmmo = total_ammo;
            _shownCurrAmmo = curr_ammo;
            _ammoText = Number(total_ammo) + "/" + Number(curr_ammo);
        }
        var ammo = _ammoText;
        gui.Label(new Rect(panel.X, panel.Y + 3, panel.Width, panel.Height), ammo, ammo_font_shadow);
        gui.Label(panel, ammo, ammo_font);
        gui.ResetMatrix();

        // The coins in the box of the same width just above the panel, scaled about its centre.
        var purse = new Rect(hp_bar_x, coin_text_y, coin_text_width, coin_text_height);
        gui.ScaleAroundPivot(panelScale, Centre(purse));
        if (!coins.Equals(_shownCoins))
        {
            _shownCoins = coins;
            _moneyText = Number(coins) + "$";
        }
        var money = _moneyText;
        gui.Label(new Rect(purse.X + 3, purse.Y + 3, purse.Width, purse.Height), money, ammo_font_shadow);
        gui.Label(purse, money, ammo_font);
        gui.ResetMatrix();

        if (warning >= 201 && draw_aim != 0)
        {
            gui.ScaleAroundPivot(AimScale(iw, ih), new Vector2(aim_x + aim_width / 2f, aim_y + aim_height / 2f));
            gui.DrawTexture(new Rect(aim_x, aim_y, aim_width, aim_height), aim);
        }
        gui.ResetMatrix();

        // Player's health: the fill shrinks towards its left end.
        gui.DrawTexture(new Rect(hp_bar_x, hp_bar_y, hp_bar_width, hp_bar_height), hp_bar_back);
        if (curr_hp > 0)
        {
            var left = hp_bar_x + 0.03f * hp_bar_width;
            gui.ScaleAroundPivot(new Vector2(curr_hp / 100f, 1f), new Vector2(left, hp_bar_y));
            gui.DrawTexture(new Rect(left, hp_bar_y + 0.2f * hp_bar_height, 0.94f * hp_bar_width, 0.6f * hp_bar_height), hp_bar_scale);
        }
        gui.ResetMatrix();

        var door1 = new Rect(0.25f * w - door_hp_width, hp_bar_y, door_hp_width, hp_bar_height);
        var door2 = new Rect(0.75f * w, hp_bar_y, door_hp_width, hp_bar_height);
        gui.DrawTexture(door1, hp_bar_back);
        gui.DrawTexture(door2, hp_bar_back);
        gui.Color = new Color(1f, 1f, 1f, alpha);
        gui.DrawTexture(door1, blick);
        gui.Color = new Color(1f, 1f, 1f, alpha2);
        gui.DrawTexture(door2, blick);
        gui.Color = Color.White;

        if (door1_hp > 0)
        {
            gui.ResetMatrix();
            var x1 = 0.25f * w - door_hp_width + 0.04f * door_hp_width;
            DrawDoorFill(gui, x1, door1_hp);
        }
        if (door2_hp > 0)
        {
            gui.ResetMatrix();
            var x2 = 0.75f * w + 0.04f * door_hp_width;
            DrawDoorFill(gui, x2, door2_hp);
        }

        var full = new Rect(0, 0, w, h);
        var shadow = new Rect(3, 3, w, h);
        var centre = new Vector2(iw / 2, ih / 2);
        if (warning == 0)
        {
            gui.ResetMatrix();
            gui.ScaleAroundPivot(new Vector2(w / 750f, h / 450f), centre);
            var count = timer.ToString(CultureInfo.InvariantCulture);
            gui.Label(shadow, count, ammo_font_shadow);
            gui.Label(full, count, ammo_font);
        }
        else if (warning <= 199)
        {
            gui.ResetMatrix();
            gui.ScaleAroundPivot(panelScale, centre);
            gui.Label(shadow, Warning, ammo_font_shadow);
            gui.Label(full, Warning, ammo_font);
        }
    }

    private void DrawDoorFill(GuiPass gui, float x, float doorHp)
    {
        gui.ScaleAroundPivot(new Vector2(doorHp / 300f, 1f), new Vector2(x, hp_bar_y));
        gui.DrawTexture(new Rect(x, hp_bar_y + 0.2f * hp_bar_height, 0.92f * door_hp_width, 0.6f * hp_bar_height), hp_bar_scale);
    }

    // The panel texts, remade only when their numbers change, so a frame makes no strings.
    private float _shownTotalAmmo = float.NaN;
    private float _shownCurrAmmo = float.NaN;
    private float _shownCoins = float.NaN;
    private string _ammoText = "";
    private string _moneyText = "";

    private static Vector2 Centre(Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    // Shortest decimal form: a whole number has no decimal point.
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
