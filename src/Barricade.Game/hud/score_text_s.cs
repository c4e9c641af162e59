using System.Globalization;
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;
using Barricade.Game.Ads;
using Barricade.Game.Menus;

namespace Barricade.Game.Hud;

/// <summary>
/// The score and status text on "score_text": the kill counter at the top right, the player's
/// name and health over the health bar and the two door labels. It owns the score, hands it to
/// "button_submit" every physics step and silences the arena when the sound preference is off.
/// </summary>
public sealed class score_text_s : Component
{
    public const int GuiDepth = -100;

    private static readonly MessageName SetScore = MessageName.Of("set_score");

    public TextStyle? font;
    public TextStyle? font_shadow;
    public int score;
    public string add_name = "";
    public int login;
    public SceneObject? button_submit;
    public int stop;
    public float hp_bar_x;
    public float hp_bar_y;
    public float hp_bar_width;
    public float hp_bar_height;
    public float door_hp_width;
    public TextStyle? font2;
    public TextStyle? font2_shadow;
    public float hp;

    // The texts, remade only when what they show changes, so a frame makes no strings.
    private float _shownHp = float.NaN;
    private string? _shownName;
    private string _hpText = "";
    private int _shownScore;
    private string? _killsText;

    public void add_score() => score++;

    public void set_hp(float value) => hp = value;

    public void stop_score() => stop = 1;

    public void set_username(string value) => add_name = value + ":";

    public void was_login(int value2) => login = value2;

    public void set_score(int value3) => score = value3;

    protected override void OnStart()
    {
        button_submit = World.Find("button_submit");
        // A profile started straight in the arena gets the title's first-run set-up here.
        FirstRunSound.Apply(World.Prefs);
        if (World.Prefs.GetInt("sound") == 0)
            World.Audio.MasterVolume = 0f;
    }

    protected override void OnFrame()
    {
        // A name shows only while the portal reports a login.
        if (login == 0)
            add_name = "";
        float w = World.ScreenWidth;
        float h = World.ScreenHeight;
        hp_bar_width = 0.22f * w;
        hp_bar_height = 0.07f * h;
        hp_bar_x = World.ScreenWidth / 2 - 0.5f * hp_bar_width;
        hp_bar_y = BannerSpace.Top(World, World.ScreenHeight);
        door_hp_width = 0.22f * w * 0.5f;
    }

    protected override void OnFixedStep()
    {
        if (button_submit is not null)
            button_submit.SendMessage(SetScore, score);
        else
            World.Print("error: message \"set_score\" has no receiver: there is no \"button_submit\"");
    }

    protected override void OnGui(GuiPass gui)
    {
        gui.Depth = GuiDepth;
        if (!gui.IsDrawing || World.Time.Scale != 1f)
            return;
        float w = gui.ScreenWidth;
        float h = gui.ScreenHeight;
        var scale = new Vector2(w / 1500f, h / 900f);
        // Each text scales about the middle of its bar, so it stays on the bar at every size.
        var middle = hp_bar_y + hp_bar_height / 2f;
        if (stop != 1)
        {
            gui.ScaleAroundPivot(scale, new Vector2(hp_bar_x + hp_bar_width / 2f, middle));
            if (!hp.Equals(_shownHp) || !ReferenceEquals(add_name, _shownName))
            {
                _shownHp = hp;
                _shownName = add_name;
                _hpText = add_name + hp.ToString(CultureInfo.InvariantCulture) + "hp";
            }
            var line = _hpText;
            gui.Label(new Rect(hp_bar_x + 3, hp_bar_y + 3, hp_bar_width, hp_bar_height), line, font_shadow);
            gui.Label(new Rect(hp_bar_x, hp_bar_y, hp_bar_width, hp_bar_height), line, font);

            var door1 = 0.25f * w - door_hp_width;
            gui.ResetMatrix();
            gui.ScaleAroundPivot(scale, new Vector2(door1 + door_hp_width / 2f, middle));
            gui.Label(new Rect(door1 + 3, hp_bar_y + 3, door_hp_width, hp_bar_height), "door A", font_shadow);
            gui.Label(new Rect(door1, hp_bar_y, door_hp_width, hp_bar_height), "door A", font);

            var door2 = 0.75f * w;
            gui.ResetMatrix();
            gui.ScaleAroundPivot(scale, new Vector2(door2 + door_hp_width / 2f, middle));
            gui.Label(new Rect(door2 + 3, hp_bar_y + 3, door_hp_width, hp_bar_height), "door B", font_shadow);
            gui.Label(new Rect(door2, hp_bar_y, door_hp_width, hp_bar_height), "door B", font);
            gui.ResetMatrix();
        }

        var top = hp_bar_y;
        gui.ScaleAroundPivot(scale, new Vector2(w, top));
        if (score != _shownScore || _killsText is null)
        {
            _shownScore = score;
            _killsText = "Kills: " + score.ToString(CultureInfo.InvariantCulture);
        }
        var kills = _killsText;
        gui.Label(new Rect(3, top + 13, w - 10, h), kills, font2_shadow);
        gui.Label(new Rect(0, top + 10, w - 10, h), kills, font2);
    }
}
