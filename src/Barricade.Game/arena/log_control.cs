using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;

namespace Barricade.Game.Arena;

/// <summary>
/// One barricade log: reports its health to the HUD every physics step, takes the zombies'
/// blows and removes itself at zero, after a last report of 0.
/// </summary>
public sealed class log_control : Component
{
    private static readonly MessageName[] Door1 = ["set_door1_log1", "set_door1_log2", "set_door1_log3"];
    private static readonly MessageName[] Door2 = ["set_door2_log1", "set_door2_log2", "set_door2_log3"];

    public int hp = 100;

    protected override void OnFixedStep() => report();

    /// <summary>Takes a blow; health never drops below 0, and a log at 0 is gone.</summary>
    public void applyDamage(int h)
    {
        if (hp <= 0)
            return;
        hp -= h;
        if (hp > 0)
            return;
        hp = 0;
        report();
        World.Destroy(Owner);
    }

    private void report()
    {
        var slot = Owner.Name switch
        {
            "log0" => 0,
            "log1" => 1,
            "log2" => 2,
            _ => -1,
        };
        var parent = Owner.Parent?.Name;
        if (slot < 0 || parent is null)
            return;
        if (parent == "LogCase")
            World.Find("my_gui")?.SendMessage(Door1[slot], hp, required: true);
        if (parent == "LogCase (1)")
            World.Find("my_gui")?.SendMessage(Door2[slot], hp, required: true);
    }
}
