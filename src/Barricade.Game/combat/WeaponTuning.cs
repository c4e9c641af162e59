namespace Barricade.Game.Combat;

/// <summary>One weapon record of the tuning file, with its model's animation lengths.</summary>
public sealed record WeaponTuning
{
    public string name { get; init; } = "";
    public string tagName { get; init; } = "";
    public string ammoTagName { get; init; } = "";
    public weaponType type { get; init; }
    /// <summary>Owned at start.</summary>
    public bool enabled { get; init; }
    /// <summary>In hand at start.</summary>
    public bool current { get; init; }
    public int cost { get; init; }
    public int ammoCost { get; init; }
    public int clipSize { get; init; }
    public int maxClipSize { get; init; }
    public int clips { get; init; }
    public int maxClips { get; init; }
    public float fireRate { get; init; }
    public float fireRadius { get; init; }
    public float backKick { get; init; }
    public float damage { get; init; }
    public int bulletsPerShot { get; init; } = 1;
    /// <summary>Seconds of the draw state "Ready_go".</summary>
    public float readyLength { get; init; }
    /// <summary>Seconds of the fire state "Fire".</summary>
    public float fireLength { get; init; }
    /// <summary>Seconds of the reload state (magazine weapons).</summary>
    public float reloadLength { get; init; }
    /// <summary>Seconds of one pass of the shotgun's shell state.</summary>
    public float shellLength { get; init; }

    /// <summary>A fresh weapon record with these values (models, places and sounds are set by the scene).</summary>
    public Weapon ToWeapon() => new()
    {
        name = name,
        tagName = tagName,
        ammoTagName = ammoTagName,
        type = type,
        enabled = enabled,
        current = current,
        cost = cost,
        ammoCost = ammoCost,
        clipSize = clipSize,
        maxClipSize = maxClipSize,
        clips = clips,
        maxClips = maxClips,
        fireRate = fireRate,
        fireRadius = fireRadius,
        backKick = backKick,
        damage = damage,
        bulletsPerShot = bulletsPerShot,
    };
}
