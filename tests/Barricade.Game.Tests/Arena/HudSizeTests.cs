using Barricade.Engine.Gui;
using Barricade.Game.Content;
using Barricade.Game.Hud;
using Barricade.Game.Menus;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.Ads;

namespace Barricade.Game.Tests.Arena;

/// <summary>
/// The HUD as a player meets it, from the title into the fight with the ad banner at the top, at
/// window sizes from 800 x 600 to 3840 x 2160, read from the draw list.
/// </summary>
[Collection(AdStateCollection.Name)]
public class HudSizeTests
{
    // Where a label's glyphs land: centred in its box on screen, an em high and at most 0.7 em a
    // character wide (the widest digits of the HUD's bold face are narrower), after the scale.
    private static Rect Ink(GuiDrawCommand label)
    {
        var box = Normal(label.ScreenRect);
        var sx = label.Transform.M11;
        var sy = label.Transform.M22;
        var w = label.Text!.Length * 0.7f * label.Style!.FontSize * sx;
        var h = 1.2f * label.Style.FontSize * sy;
        return new Rect(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
    }

    private static Rect Normal(Rect r) => r.Width < 0 ? new Rect(r.XMax, r.Y, -r.Width, r.Height) : r;

    private static void Inside(Rect inner, Rect outer, string what)
    {
        const float slack = 0.5f;
        Assert.True(inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack,
            $"{what}: {inner} is not inside {outer}");
    }

    private static (float X, float Y) Centre(Rect r) => (r.X + r.Width / 2, r.Y + r.Height / 2);

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void Texts_stay_in_their_panels_and_the_crosshair_keeps_its_size(int width, int height)
    {
        using var arena = new RealArena(width, height, fromTitle: true);
        arena.Host.RunPhysicsSteps(100);
        var banner = AdSize.AdaptiveFullWidth.HeightFor(height);
        var title = Assert.Single(arena.Drawn(nameof(title_s)));
        Assert.True(title.ScreenRect.Y >= banner, $"the title board starts at {title.ScreenRect.Y}, under the banner of {banner}");

        arena.Click(arena.PlayButton());
        Assert.Equal(GameScenes.Arena, arena.World.SceneName);
        arena.Host.RunPhysicsSteps(1250);
        Assert.Contains(arena.Drawn(nameof(BannerStrip)), c => c.Text == BannerStrip.Text);

        var hud = arena.Drawn(nameof(my_gui_s));
        var c = GameContent.Shared;
        var gui = arena.World.Find("my_gui")!.GetComponent<my_gui_s>()!;
        var p = arena.Player;
        var ammoText = p.currentWeapon!.clipSize + "/" + p.currentWeapon.clips;
        var panel = Normal(hud.Single(d => d.Texture == c.HudAmmoPanel).ScreenRect);
        var ammo = hud.Single(d => d.Text == ammoText && d.Style == gui.ammo_font);
        Inside(Ink(ammo), panel, "ammunition");
        Assert.Equal(Centre(panel).X, Centre(Normal(ammo.ScreenRect)).X, 1);

        var coins = hud.Single(d => d.Text == p.coins + "$" && d.Style == gui.ammo_font);
        var purse = new Rect(panel.X, gui.coin_text_y, panel.Width, gui.coin_text_height);
        Inside(Ink(coins), purse, "coins");
        Assert.Equal(Centre(panel).X, Centre(Normal(coins.ScreenRect)).X, 1);

        // The crosshair: centred, and the 1280 x 720 picture grown or shrunk with the screen.
        var aim = hud.Single(d => d.Texture == c.HudCrosshair).ScreenRect;
        var fit = Math.Min(width / 1280f, height / 720f);
        Assert.Equal(89.6f * 1280f / 769f * fit, aim.Width, 1);
        Assert.Equal(89.6f * 720f / 433f * fit, aim.Height, 1);
        Assert.Equal((width / 2, height / 2), (MathF.Round(Centre(aim).X), MathF.Round(Centre(aim).Y)));

        // The bars sit below the banner; each text over its bar stays on it.
        var bars = hud.Where(d => d.Texture == c.HudBarBack).Select(d => d.ScreenRect).OrderBy(r => r.X).ToList();
        Assert.Equal(3, bars.Count);
        Assert.All(bars, b => Assert.Equal(banner, b.Y, 1));
        var texts = arena.Drawn(nameof(score_text_s)).Where(d => d.Style is { Color.A: 1f }).ToList();
        Inside(Ink(texts.Single(d => d.Text == "door A")), bars[0], "door A");
        Inside(Ink(texts.Single(d => d.Text == p.hp + "hp")), bars[1], "health");
        Inside(Ink(texts.Single(d => d.Text == "door B")), bars[2], "door B");
        var kills = texts.Single(d => d.Text!.StartsWith("Kills: ", StringComparison.Ordinal));
        Assert.True(kills.ScreenRect.Y >= banner, "the kill counter starts under the banner");
        Assert.Empty(arena.Host.Log.Errors);
    }
}
