using Barricade.Engine.Gui;
using Barricade.Engine.Scene;
using Barricade.Game.Menus;

namespace Barricade.Game.Portal;

/// <summary>
/// Holds the end-of-game flag <see cref="now"/>. After the defeat it stops the status text,
/// posts the score once a login is reported and opens the leaderboard some steps after the
/// plugin reports the submission. It draws nothing.
/// </summary>
public sealed class button_submit_s : TextureButton, Barricade.Game.Core.IEndOfGameFlag
{
    public int submitted;
    public int login;
    public int wait_login;
    public int wait_board;
    public int wait_time;
    public int score;
    public int now;
    public int one_create;
    public SceneObject? new_games;
    public SceneObject? qarmo_logo;
    public SceneObject? ulvo_logo;
    public int one_press;

    protected override Rect StartRect(float w, float h)
    {
        var width = 0.12f * w;
        return new Rect((int)w / 2 + 0.025f * width, 0.7f * h, width, 0.22f * h);
    }

    protected override bool GuardPasses() => now == 1;

    // The end-of-game place is set by the physics step, never by the frame.
    protected override Rect FrameRect(float w, float h) => new(x, y, width, height);

    protected override void Draw(GuiPass gui) => gui.Depth = 1000;

    public void me_now() => now = 1;

    public void was_submit() => submitted = 1;

    public void was_login(int value) => login = value;

    public void set_score(int value) => score = value;

    public override void press() => ArmPost();

    private void ArmPost()
    {
        if (now != 1)
            return;
        wait_board = 0;
        if (login == 1)
            wait_time = 20;
        else
        {
            wait_time = 160;
            wait_login = 1;
        }
    }

    protected override void OnFixedStep()
    {
        if (now != 1)
            return;
        if (one_press == 0)
        {
            ArmPost();
            one_press = 1;
        }
        PortalSend.To(World, PortalNames.ScoreText, PortalNames.StopScore);
        if (one_create == 0)
            one_create = 1;
        SetRect(PortalLayout.EndOfGame(0.3f, ScreenW, ScreenH));
        if (submitted == 1)
        {
            wait_board++;
            if (wait_board == wait_time)
            {
                submitted = 0;
                PortalSend.To(World, PortalNames.Plugin, PortalNames.Leaderboard);
                World.Print("open_leaderboard");
            }
        }
        if (wait_login == 1 && login == 1)
        {
            wait_login = 0;
            PortalSend.To(World, PortalNames.Plugin, PortalNames.PostScore, score);
        }
    }

    int Barricade.Game.Core.IEndOfGameFlag.now => now;
}
