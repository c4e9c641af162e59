using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Game.Menus;

namespace Barricade.Game.Portal;

/// <summary>
/// Asks the portal plugin to log the player in; once a login is reported it shows a greeting
/// with the player's name in place of its image and takes no more input.
/// </summary>
public sealed class button_login_s : FadingTextureButton
{
    public Texture2D? empty;
    public int login;
    public TextStyle? font;
    public TextStyle? font_shadow;
    public TextStyle? font2;
    public TextStyle? font_shadow2;
    public string player_name = "";
    public float base_size;
    public int one_load;

    protected override bool ShowsAtOnceWhenPaused => false;

    protected override Rect StartRect(float w, float h) => new(0.7799971f * w, 0.45f * h, 0.2060001f * w, 0.1379999f * h);

    protected override void OnStart()
    {
        base.OnStart();
        base_size = 845f;
    }

    protected override bool GuardPasses() => World.Find(PortalNames.OpenSettings) is null;

    protected override bool InputOpen => login == 0;

    public void was_login(int value)
    {
        login = value;
        if (value == 1 && one_load == 0)
            one_load = 1;
    }

    public void user_name(string name) => player_name = name ?? "";

    public override void press() => PortalSend.To(World, PortalNames.Plugin, PortalNames.Login);

    protected override void Draw(GuiPass gui)
    {
        gui.Color = Color.White.WithAlpha(alpha);
        gui.Depth = 100;
        var centre = new Vector2(x + 0.5f * width, y + 0.5f * height);
        gui.ScaleAroundPivot(new Vector2(scale, scale), centre);
        var rect = new Rect(x, y, width, height);
        if (login == 0)
        {
            gui.DrawTexture(rect, button_image);
            return;
        }
        gui.DrawTexture(rect, empty);
        // The greeting scales with the screen width against the width it was laid out for.
        var textScale = gui.ScreenWidth / base_size;
        gui.Matrix *= Matrix3x2.CreateScale(textScale, textScale, centre);
        gui.Label(new Rect(x + 2f, y + 2f, width, height), player_name + "!", font_shadow);
        gui.Label(rect, player_name + "!", font);
        gui.ResetMatrix();
        gui.ScaleAroundPivot(new Vector2(textScale, textScale), new Vector2(x + 0.5f * width, 0.5f * gui.ScreenHeight));
        gui.Label(new Rect(x + 2f, 2f, width, gui.ScreenHeight), "Welcome,\n\n\n", font_shadow2);
        gui.Label(new Rect(x, 0f, width, gui.ScreenHeight), "Welcome,\n\n\n", font2);
    }
}
