using Barricade.Engine.Hosting;
using Barricade.Game.Combat;

namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>Readying and taking up weapons the way a player does, for the rigs and the real arena alike.</summary>
public static class WeaponHands
{
    /// <summary>Runs until the weapon in hand is idle and ready to fire.</summary>
    public static void WaitReady(GameHost host, weapon_controller player, int maxSteps = 400) =>
        host.RunUntil(() => player.canChange && player.currentWeapon is { } w && w._fireRate >= w.fireRate, maxSteps);

    /// <summary>Owns the weapon, takes it in hand and waits until it is ready.</summary>
    public static Weapon TakeUp(GameHost host, weapon_controller player, Weapon w)
    {
        w.enabled = true;
        WaitReady(host, player);
        player.switchWeapon(w);
        host.RunFrame();
        WaitReady(host, player);
        return w;
    }
}
