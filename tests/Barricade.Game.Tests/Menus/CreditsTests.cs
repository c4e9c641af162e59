/*
 * Times the credits overlay that a press on the authors button creates, counted in physics steps:
 * 90 steps opaque, then a fade of 0.01 a step until it is destroyed. The tests start the menu,
 * press the button and follow the "author(Clone)" objects, alone, several at once and with the
 * settings panel open.
 */
using Barricade.Engine.Scene;
using Barricade.Game.Menus;

namespace Barricade.Game.Tests.Menus;

public class CreditsTests : SceneFlowTestBase
{
    [Fact]
    public void The_overlay_stays_for_90_steps_fades_for_100_and_is_gone_in_its_191st_step()
    {
        StartMenu();
        Press(Button<button_authors_s>("button_authors"));
        var overlay = World.Find("author(Clone)")!;
        var credits = overlay.GetComponent<author_s>()!;
        Host.RunPhysicsSteps(90);
        Assert.Equal(1f, credits.alpha);
        Assert.Equal(1f, Host.Gui.LastPass.From(nameof(author_s)).Single().Tint.A);
        Host.RunPhysicsSteps(1);
        Assert.Equal(0.99f, credits.alpha, 5);
        // This makes 100 fades of 0.01, nominally down to 0, but a trace of alpha must remain, so
        // the overlay lives until step 191.
        Host.RunPhysicsSteps(99);
        Assert.False(overlay.IsDestroyed);
        Assert.True(credits.alpha > 0f);
        Host.RunPhysicsSteps(1);
        Assert.True(overlay.IsDestroyed);
        Assert.Equal(191, credits.step);
    }

    [Fact]
    public void Three_presses_make_three_overlays_each_on_its_own_schedule()
    {
        StartMenu();
        var authors = Button<button_authors_s>("button_authors");
        Arm(authors);
        var made = new List<(SceneObject overlay, long step)>();
        for (var k = 0; k < 3; k++)
        {
            ClickGui(authors.x + 5f, authors.y + 5f);
            Host.RunFrame();
            // The overlays share one name, so the new one is the one not yet recorded; Single
            // fails if a press made none or two.
            var newest = World.FindAll("author(Clone)").Single(o => made.TrueForAll(m => m.overlay != o));
            made.Add((newest, Host.Time.StepCount));
            Host.RunFrames(3);
        }
        Assert.Equal(3, World.FindAll("author(Clone)").Count);
        Assert.Equal(3, Host.Gui.LastPass.From(nameof(author_s)).Count());
        foreach (var (overlay, step) in made)
        {
            // The list runs from oldest to newest, the order in which they end, so each wait stops
            // at the very step that destroys its overlay.
            Host.RunUntil(() => overlay.IsDestroyed, maxSteps: 400);
            Assert.Equal(191, Host.Time.StepCount - step);
        }
    }

    [Fact]
    public void An_overlay_keeps_fading_while_the_settings_panel_holds_the_authors_button()
    {
        StartMenu();
        Press(Button<button_authors_s>("button_authors"));
        var overlay = World.Find("author(Clone)")!;
        OpenSettings();
        // The limit of 200 leaves room for the full 191 steps.
        Host.RunUntil(() => overlay.IsDestroyed, maxSteps: 200);
        Assert.NotNull(World.Find("setting_set(Clone)"));
    }
}
