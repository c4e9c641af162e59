namespace Barricade.Game.Combat;

/// <summary>The attack behaviour of a weapon.</summary>
public enum weaponType
{
    pistol = 0,
    rifle = 1,
    shotgun = 2,
    knife = 3,
    sniper = 4,
}
