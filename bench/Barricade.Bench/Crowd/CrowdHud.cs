using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;

namespace Barricade.Bench.Crowd;

/// <summary>The HUD's per-step work on the crowd: "set_hp" to every object tagged "zombie".</summary>
public sealed class CrowdHud : Component
{
    private static readonly MessageName SetHp = MessageName.Of("set_hp");
    private int _steps;

    protected override void OnFixedStep()
    {
        _steps++;
        var bonus = (float)(_steps / 500);
        var zombies = World.FindAllWithTag("zombie");
        for (var i = 0; i < zombies.Count; i++)
            zombies[i].SendMessage(SetHp, bonus, required: false);
    }
}
