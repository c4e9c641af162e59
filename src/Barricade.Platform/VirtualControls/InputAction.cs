namespace Barricade.Platform.VirtualControls;

/// <summary>What the player can bind an input to.</summary>
public enum InputAction
{
    WalkForward,
    WalkBack,
    WalkLeft,
    WalkRight,
    Jump,
    Attack,
    Zoom,
    Reload,
    Buy,
    NextWeapon,
    Weapon1,
    Weapon2,
    Weapon3,
    Weapon4,
    Weapon5,
    Weapon6,
    Pause,
}
