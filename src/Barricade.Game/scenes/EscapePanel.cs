/*
 * Assembles the window in code and wires its controls to handler components by method name.
 * Install makes three separate objects: one for the handlers, one for the window and one for the
 * escape toggle, so hiding the window leaves the other two active. The toggle and the pause sync
 * both hold the same window. Several buttons bind more than one handler, and the order of those
 * binds is part of the behaviour, above all for the title button.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Gui.Panels;
using Barricade.Engine.Scene;
using Barricade.Game.Content;
using Barricade.Game.Hud;
using Barricade.Game.Options;

namespace Barricade.Game.Scenes;

/// <summary>
/// The escape panel of the arena: a draggable window, tagged "Menu" and hidden at start, with
/// the three graphics quality toggles and RESUME, ALL OPTIONS, TITLE and QUIT. Escape shows it beside the pause
/// menu; its buttons call the panel handlers.
/// </summary>
public static class EscapePanel
{
    private static readonly TextStyle Title = new() { FontSize = 22, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.9f, 0.7f), Bold = true };
    private static readonly TextStyle Text = new() { FontSize = 18, Alignment = TextAnchor.MiddleLeft, Color = Color.White };
    private static readonly TextStyle ButtonText = new() { FontSize = 18, Alignment = TextAnchor.MiddleCenter, Color = Color.White, Bold = true };

    /// <summary>Builds the panel and its handlers; returns the object carrying the escape toggle.</summary>
    public static SceneObject Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var handlers = world.CreateObject("map00_events");
        var events = handlers.AddComponent<map00_events>();
        var drag = handlers.AddComponent<map00_wnd_drag>();

        var window = world.CreateObject("Menu");
        window.Tag = "Menu";
        var panel = window.AddComponent<UiPanel>();
        panel.Size = new Vector2(300, 390);
        // On a 1280 by 720 screen this gives (940, 300), which leaves margins of 40 and 30 past
        // the 300 by 390 panel. A screen narrower than 340 or lower than 420 gives a negative
        // coordinate.
        panel.Position = new Vector2(world.ScreenWidth - 340, world.ScreenHeight - 420);
        panel.BackgroundColor = new Color(0.07f, 0.06f, 0.06f, 0.92f);
        var link = window.AddComponent<PanelTransformLink>();
        link.Panel = panel;
        // The drag handler is given the link, not the panel, so the link must have its Panel set
        // to have something to act on.
        drag.trn = link;
        // Its place is kept from the top-right corner when the window changes size.
        handlers.AddComponent<PanelScreenAnchor>().Keep(panel);

        // The grip spans the panel's full width but only 40 of its height, so a press on the
        // controls further down does not land on it.
        var grip = panel.Add(new UiDragArea { Name = "title", Bounds = new Rect(0, 0, 300, 40), Text = "OPTIONS", Style = Title });
        grip.OnPointerDown.Bind(drag, nameof(map00_wnd_drag.startDrag));
        grip.OnPointerUp.Bind(drag, nameof(map00_wnd_drag.stopDrag));

        panel.Add(new UiLabel { Name = "quality", Bounds = new Rect(20, 50, 260, 26), Text = "Graphics", Style = Text });
        // Read once, here, and compared with the loop index: 0 is Low, 1 is Good and 2 is Best. A
        // level outside that range leaves all three toggles off.
        var quality = world.Platform.QualityLevel;
        (string name, string label)[] levels = [("low", "Low"), ("good", "Good"), ("best", "Best")];
        var toggles = new PanelToggleLink[3];
        for (var i = 0; i < 3; i++)
        {
            // The left edges fall at 20, 110 and 200, so the last toggle ends at 285, inside the
            // panel's 300.
            var toggle = panel.Add(new UiToggle { Name = levels[i].name, Group = "quality", Bounds = new Rect(20 + i * 90, 80, 85, 34), Text = levels[i].label, Style = ButtonText });
            // The starting state is set silently and before the bind, so building the panel does
            // not call the click handler.
            toggle.SetWithoutNotify(i == quality);
            toggle.OnValueChanged.Bind(events, nameof(map00_events.click));
            toggles[i] = handlers.AddComponent<PanelToggleLink>();
            toggles[i].Toggle = toggle;
        }
        // Assigned by position, so the order of the levels array must stay low, good, best.
        events.toggleLow = toggles[0];
        events.toggleGood = toggles[1];
        events.toggleBest = toggles[2];

        var control = world.CreateObject("menu_control");
        var escape = control.AddComponent<menu_control>();
        escape.menu = window;
        var sync = control.AddComponent<PausePanelSync>();
        sync.Panel = window;

        // The four buttons are 44 high and start 60 apart, from 140 to 320; the last ends at 364
        // of the panel's 390, so a fifth would need a taller panel.
        var resume = panel.Add(new UiButton { Name = "resume", Bounds = new Rect(20, 140, 260, 44), Text = "RESUME", Style = ButtonText });
        resume.OnClick.Bind(events, nameof(map00_events.click));
        resume.OnClick.Bind(sync, nameof(PausePanelSync.ClosePauseMenu));
        resume.OnClick.Bind(events, nameof(map00_events.resume));

        var opener = handlers.AddComponent<OptionsOpener>();
        var all = panel.Add(new UiButton { Name = "all_options", Bounds = new Rect(20, 200, 260, 44), Text = "ALL OPTIONS", Style = ButtonText });
        // Unlike RESUME, this button binds neither ClosePauseMenu nor resume.
        all.OnClick.Bind(events, nameof(map00_events.click));
        all.OnClick.Bind(opener, nameof(OptionsOpener.Open));

        // Back to the title: the fade runs on physics steps, so time runs again first.
        var title = panel.Add(new UiButton { Name = "title_screen", Bounds = new Rect(20, 260, 260, 44), Text = "TITLE SCREEN", Style = ButtonText });
        title.OnClick.Bind(events, nameof(map00_events.click));
        // The texture and the target scene are handed over first because fadeLevel is bound
        // without arguments. The scene name has to be one that GameScenes.RegisterAll registers.
        title.OnClick.Bind(events, nameof(map00_events.setTexture), GameContent.Shared.Black);
        title.OnClick.Bind(events, nameof(map00_events.setLevel), GameScenes.Menu);
        title.OnClick.Bind(sync, nameof(PausePanelSync.ClosePauseMenu));
        title.OnClick.Bind(events, nameof(map00_events.resume));
        title.OnClick.Bind(events, nameof(map00_events.fadeLevel));

        var quit = panel.Add(new UiButton { Name = "quit", Bounds = new Rect(20, 320, 260, 44), Text = "QUIT", Style = ButtonText });
        quit.OnClick.Bind(events, nameof(map00_events.click));
        quit.OnClick.Bind(events, nameof(map00_events.quit));

        // Only the window is hidden; the caller gets the control object, which stays active.
        window.SetActive(false);
        return control;
    }
}
