using Barricade.Game.Menus;
using Barricade.Game.Portal;

namespace Barricade.Game.Tests.Menus;

public class PortalButtonTests : SceneFlowTestBase
{
    private button_submit_s Submit => Button<button_submit_s>("button_submit");

    private PluginProbe Plugin => World.Find("ulvo_plugin")!.GetComponent<PluginProbe>()!;

    [Fact]
    public void During_the_fight_the_submit_area_neither_moves_nor_reacts()
    {
        // No Defeat here, so the submit button never receives me_now and its counters must stay at
        // 0.
        StartArena();
        var submit = Submit;
        var start = (submit.x, submit.y, submit.width, submit.height);
        Host.RunFrames(6);
        TapGui(0, submit.mask_x + 5f, submit.mask_y + 5f);
        ClickGui(submit.x + 5f, submit.y + 5f);
        Host.RunPhysicsSteps(5);
        Assert.Equal((0, 0, 0), (submit.time, submit.wait_time, submit.wait_login));
        Assert.Equal(start, (submit.x, submit.y, submit.width, submit.height));
        Assert.Equal(0, World.Find("score_text")!.GetComponent<ScoreTextProbe>()!.stops);
    }

    [Fact]
    public void Not_logged_in_at_defeat_the_score_is_posted_after_the_login_and_the_board_opens_160_steps_after_the_submission()
    {
        StartArena();
        World.Find("button_submit")!.SendMessage("set_score", 17);
        Defeat();
        Host.RunPhysicsSteps(3);
        var submit = Submit;
        // The 160-step wait is already loaded, yet three steps have not lowered it: the countdown
        // holds until was_submit arrives.
        Assert.Equal((160, 1, 1), (submit.wait_time, submit.wait_login, submit.one_press));
        // One stop_score per physics step since the defeat, hence 3 after three steps.
        Assert.Equal(3, World.Find("score_text")!.GetComponent<ScoreTextProbe>()!.stops);
        // At 1280 by 720 the area now sits at x = 1280 - 281.6 - 10 = 988.4 and y = 216.
        Assert.Equal((1280f - 0.22f * 1280f - 10f, 0.3f * 720f), (submit.x, submit.y));
        Assert.Empty(Plugin.calls);

        World.Find("button_submit")!.SendMessage("was_login", 1);
        // A single step after the login is enough for the held score to go out.
        Host.RunPhysicsSteps(1);
        Assert.Equal(["post 17"], Plugin.calls);

        World.Find("button_submit")!.SendMessage("was_submit");
        // One step short of the wait, to pin the opening to step 160 exactly.
        Host.RunPhysicsSteps(159);
        Assert.Equal(0, Host.Log.Count("open_leaderboard"));
        Host.RunPhysicsSteps(1);
        Assert.Equal(["post 17", "leaderboard"], Plugin.calls);
        Assert.Equal(1, Host.Log.Count("open_leaderboard"));
        // Longer than a full wait, so a countdown that started over would show up as a second
        // opening.
        Host.RunPhysicsSteps(200);
        Assert.Equal(1, Host.Log.Count("open_leaderboard"));
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void Logged_in_at_defeat_no_post_goes_out_and_the_board_opens_20_steps_after_the_submission()
    {
        StartArena();
        // The login comes before the defeat here, which leads to the short wait and skips the
        // post.
        World.Find("button_submit")!.SendMessage("was_login", 1);
        Defeat();
        Host.RunPhysicsSteps(1);
        World.Find("button_submit")!.SendMessage("was_submit");
        Host.RunPhysicsSteps(20);
        Assert.Equal(["leaderboard"], Plugin.calls);
    }

    [Fact]
    public void Without_the_plugin_the_portal_buttons_write_an_error_line_and_carry_on()
    {
        StartArena();
        World.Destroy(World.Find("ulvo_plugin"));
        World.Find("button_submit")!.SendMessage("was_login", 1);
        Defeat();
        Host.RunPhysicsSteps(1);
        World.Find("button_submit")!.SendMessage("was_submit");
        // Five steps beyond the 20-step wait, so the opening has been attempted by the time the
        // log is read.
        Host.RunPhysicsSteps(25);
        // The missing plugin costs one error line, and the opening is still logged.
        Assert.Single(Host.Log.Errors);
        Assert.Equal(1, Host.Log.Count("open_leaderboard"));
    }

    [Fact]
    public void The_login_button_asks_the_plugin_and_stops_taking_input_once_logged_in()
    {
        StartArena();
        var login = Add<button_login_s>("button_login");
        Host.RunFrame();
        Press(login);
        Assert.Equal(["login"], Plugin.calls);
        // Called directly, as the portal's answer would be; the second press below must then leave
        // the call list at its single entry.
        login.was_login(1);
        login.user_name("ZED");
        Host.RunFrame();
        Press(login);
        Assert.Equal(["login"], Plugin.calls);
        // The name and the greeting are separate texts; the name gets its exclamation mark when
        // drawn.
        Assert.Contains(Host.Gui.LastPass.Texts, t => t.Text == "ZED!");
        Assert.Contains(Host.Gui.LastPass.Texts, t => t.Text == "Welcome,\n\n\n");
    }

    [Fact]
    public void The_logo_areas_log_touches_until_switched_off_and_the_more_games_entry_takes_none()
    {
        var logo = Spawn<qarmo_logo_s>("bench", "qarmo_logo");
        var account = Add<button_ulvo_logo_s>("ulvo_logo");
        var more = Add<new_games_s>("new_games");
        Host.RunFrame();
        Arm(logo);
        Arm(account);
        foreach (var b in new TextureButton[] { logo, account, more })
        {
            TapGui(0, b.mask_x + 3f, b.mask_y + 3f);
            Host.RunFrames(2);
        }
        // A tap is inside for two frames: the one it begins in and the one it ends in.
        Assert.Equal(4, Host.Log.Count("pressed"));
        // The tap on the more-games entry left its timer at 0, so the four log lines come from the
        // other two areas, two frames each.
        Assert.Equal(0, more.time);

        logo.no_active();
        more.no_active();
        Assert.Equal((0, 0), (logo.active, more.active));
        // Both areas were switched off, but only one of the two calls writes a log line.
        Assert.Equal(1, Host.Log.Count("no_active"));
        TapGui(0, logo.mask_x + 3f, logo.mask_y + 3f);
        Host.RunFrames(2);
        Assert.Equal(4, Host.Log.Count("pressed"));
        Assert.Empty(Host.Gui.LastPass.Items);
    }
}
