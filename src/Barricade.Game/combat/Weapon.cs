using Barricade.Engine.Audio;
using Barricade.Engine.Scene;

namespace Barricade.Game.Combat;

/// <summary>One slot of the player's arsenal: the weapon's model, sounds, ammunition and prices.</summary>
public sealed class Weapon
{
    public string name = "";
    public bool enabled;
    public SceneObject? model;
    public SceneObject? muzzle;
    public SceneObject? position;
    public SceneObject? muzzlePosition;
    public SceneObject? parent;
    public string tagName = "";
    public string ammoTagName = "";
    public bool current;
    public weaponType type;
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public AudioClip? readySound;
    public float fireRate;
    public int clipSize;
    public int maxClipSize;
    public int clips;
    public int maxClips;
    public float fireRadius;
    public float backKick;
    public float damage;
    public int bulletsPerShot = 1;
    public float _fireRate;
    public int need;
    public int cost;
    public int ammoCost;

    /// <summary>Cartridges moved from the reserve into the magazine by one reload transfer.</summary>
    internal void TransferNeed()
    {
        clipSize += need;
        clips -= need;
        // A transfer spends the reload's count, so the second transfer of the same reload moves nothing.
        need = 0;
    }

    public override string ToString() => name;
}
