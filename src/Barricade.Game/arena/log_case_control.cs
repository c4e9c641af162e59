using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Game.Arena;

/// <summary>
/// A barricade of one door: the slot markers, the logs standing in them, the log template a
/// repair copies and the repair's price.
/// </summary>
public sealed class log_case_control : Component
{
    public SceneObject[] logPos = [];
    public log_control?[] logs = [];
    public SceneObject? logInst;
    public int repairCost = 100;

    /// <summary>True when the slot's log has been destroyed (or was never placed).</summary>
    public bool IsEmpty(int slot) => slot >= logs.Length || logs[slot] is not { } log || log.Owner.IsDestroyed;

    public bool HasEmptySlot()
    {
        for (var j = 0; j < logPos.Length; j++)
        {
            if (IsEmpty(j))
                return true;
        }
        return false;
    }

    /// <summary>Puts a new log from the template into every empty slot, named after its slot.</summary>
    public void Rebuild()
    {
        if (logInst is null)
            return;
        if (logs.Length < logPos.Length)
            Array.Resize(ref logs, logPos.Length);
        for (var j = 0; j < logPos.Length; j++)
        {
            if (!IsEmpty(j))
                continue;
            var marker = logPos[j];
            var copy = World.Instantiate(logInst, marker.Position, marker.Rotation);
            copy.Name = "log" + j;
            logs[j] = copy.GetComponent<log_control>();
            copy.LocalScale = marker.LocalScale;
            copy.SetParent(Owner, keepWorldPose: true);
            // Keep the world scale too: divide out the barricade's own scale.
            var parentScale = Owner.LocalScale;
            if (parentScale != Vector3.One && parentScale.X != 0 && parentScale.Y != 0 && parentScale.Z != 0)
                copy.LocalScale = marker.LocalScale / parentScale;
        }
    }
}
