/*
 * Sends log values for the two doors to the HUD and checks the health bars and the flash that
 * follow from them. A door's health is the sum of its three logs, worked out in the next physics
 * step, so each report is followed by at least one step before anything is read. A drop in that
 * sum starts a flash that fades step by step, while a rise does not. The small helpers choose the
 * fields and draw commands of one door, so the same test body can serve both.
 */
namespace Barricade.Game.Tests.Hud;

public class HudDoorTests
{
    private static void ReportDoor(HudArena arena, int door, int log1, int log2, int log3)
    {
        arena.ToHud($"set_door{door}_log1", log1);
        arena.ToHud($"set_door{door}_log2", log2);
        arena.ToHud($"set_door{door}_log3", log3);
    }

    private static float Alpha(HudArena arena, int door) => door == 1 ? arena.Gui.alpha : arena.Gui.alpha2;

    private static float DoorHp(HudArena arena, int door) => door == 1 ? arena.Gui.door1_hp : arena.Gui.door2_hp;

    // The door fill of a door, told apart from the player's fill by its height.
    private static Engine.Gui.GuiDrawCommand? DoorFill(HudArena arena, int door)
    {
        // The match is on the left edge: 184.832 for door 1 and 965.632 for door 2. The player's
        // fill starts at 507.648 and so is not picked up. The nullable cast makes a missing fill
        // come back as null instead of a default command.
        var x = door == 1 ? 179.2f + 0.04f * 140.8f : 960f + 0.04f * 140.8f;
        return arena.Textures(HudArena.HpBarScale).Cast<Engine.Gui.GuiDrawCommand?>()
            .SingleOrDefault(c => Math.Abs(c!.Value.Rect.X - x) < 0.01f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_full_door_losing_a_log_drops_to_two_thirds_and_flashes_from_0_9(int door)
    {
        using var arena = new HudArena();
        ReportDoor(arena, door, 100, 100, 100);
        arena.Host.RunPhysicsSteps(1);
        Assert.Equal(300f, DoorHp(arena, door));
        // The first report lifts the sum from 0 to 300, which is a rise, so there is no flash yet.
        Assert.Equal(0f, Alpha(arena, door));
        var full = DoorFill(arena, door)!.Value;
        Assert.Equal(0.92f * 140.8f, full.ScreenRect.Width, 3);

        ReportDoor(arena, door, 100, 0, 100);
        arena.Host.RunPhysicsSteps(1);
        Assert.Equal(200f, DoorHp(arena, door));
        Assert.Equal(0.9f, Alpha(arena, door), 5);
        Assert.Equal(0f, Alpha(arena, 3 - door));
        Assert.Equal(0.92f * 140.8f * 2f / 3f, DoorFill(arena, door)!.Value.ScreenRect.Width, 3);
        // The left edge stays put while the width falls from 129.536 to about 86.36, so the bar
        // empties from the right.
        Assert.Equal(full.ScreenRect.X, DoorFill(arena, door)!.Value.ScreenRect.X, 3);

        var blick = arena.Textures(HudArena.Blick);
        // Flashes are drawn door 1 first: index door - 1 is the hit door and 2 - door the other
        // one.
        Assert.Equal(0.9f, blick[door - 1].Tint.A, 5);
        Assert.Equal(0f, blick[2 - door].Tint.A);

        arena.Host.RunPhysicsSteps(2);
        // The flash keeps nine tenths of its strength per step: 0.9, 0.81, 0.729.
        Assert.Equal(0.729f, Alpha(arena, door), 5);
    }

    [Fact]
    public void A_repair_raises_the_fill_without_a_flash()
    {
        using var arena = new HudArena();
        ReportDoor(arena, 1, 100, 0, 0);
        arena.Host.RunPhysicsSteps(1);
        ReportDoor(arena, 1, 100, 100, 100);
        arena.Host.RunPhysicsSteps(1);
        Assert.Equal(300f, arena.Gui.door1_hp);
        Assert.Equal(0f, arena.Gui.alpha);
    }

    [Fact]
    public void Doors_that_never_report_show_empty_bars_and_never_flash()
    {
        using var arena = new HudArena();
        arena.Host.RunPhysicsSteps(50);
        // With a sum of 0 no fill is drawn, whereas the flash images are still drawn, fully
        // transparent.
        Assert.Null(DoorFill(arena, 1));
        Assert.Null(DoorFill(arena, 2));
        Assert.Equal(2, arena.Textures(HudArena.Blick).Count);
        Assert.All(arena.Textures(HudArena.Blick), b => Assert.Equal(0f, b.Tint.A));
        // Both door backgrounds and the player's bar still stand.
        Assert.Equal(3, arena.Textures(HudArena.HpBarBack).Count);
    }

    [Fact]
    public void Door_bars_sit_at_the_quarter_marks_and_the_flash_tint_does_not_leak()
    {
        using var arena = new HudArena();
        ReportDoor(arena, 2, 100, 100, 100);
        arena.Host.RunPhysicsSteps(1);
        // The first background belongs to the player's bar; the doors follow in order.
        var backs = arena.Textures(HudArena.HpBarBack).Skip(1).ToList();
        // Door 1's bar ends at 179.2 + 140.8 = 320, a quarter of 1280, and door 2's starts at 960,
        // three quarters.
        Assert.Equal(179.2f, backs[0].Rect.X, 3);
        Assert.Equal(960f, backs[1].Rect.X, 3);
        Assert.All(backs, b => Assert.Equal(140.8f, b.Rect.Width, 3));
        Assert.All(backs, b => Assert.Equal(50.4f, b.Rect.Height, 3));
        // No flash is running, so its alpha is 0; a fill drawn with that tint would be invisible.
        Assert.Equal(1f, DoorFill(arena, 2)!.Value.Tint.A);
    }
}
