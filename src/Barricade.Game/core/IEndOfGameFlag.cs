namespace Barricade.Game.Core;

/// <summary>
/// The end-of-game flag on "button_submit": 0 while the player is alive, 1 once the player has
/// died. Read by the components that must stop offering things after the fight is over.
/// </summary>
public interface IEndOfGameFlag
{
    int now { get; }
}
