using System.Numerics;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Scenes;

/// <summary>
/// Where things stand in the arena "zm_arena": the room, its two door openings, the spawn points
/// outside them, the weapon stands, the supply kits and the solid boxes the player collides with.
/// The frame is the game's: +X right, +Y up, +Z forward; the floor is at y = 0.
/// </summary>
public static class ArenaLayout
{
    /// <summary>Half the room's inner width along X and Z.</summary>
    public const float HalfSize = 12f;

    public const float WallHeight = 4.5f;

    public const float WallThickness = 0.6f;

    public const float DoorWidth = 2.4f;

    public const float DoorHeight = 2.8f;

    /// <summary>Half the size of the yard outside, where zombies gather before the doors.</summary>
    public const float YardHalfSize = 26f;

    /// <summary>Centre of door A's opening at floor level, in the north wall (+Z).</summary>
    public static readonly Vector3 DoorA = new(-4f, 0f, HalfSize + WallThickness / 2);

    /// <summary>Centre of door B's opening at floor level, in the east wall (+X).</summary>
    public static readonly Vector3 DoorB = new(HalfSize + WallThickness / 2, 0f, 3f);

    /// <summary>Direction from door A into the room.</summary>
    public static readonly Vector3 DoorAInward = -Vector3.UnitZ;

    /// <summary>Direction from door B into the room.</summary>
    public static readonly Vector3 DoorBInward = -Vector3.UnitX;

    /// <summary>Names of the empty anchors where the barricades of door A and door B go.</summary>
    public const string DoorAAnchorName = "door_A_anchor";

    public const string DoorBAnchorName = "door_B_anchor";

    /// <summary>Where the player starts, and the way they face (yaw in degrees, 0 = +Z).</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);

    public const float PlayerStartYaw = 0f;

    /// <summary>Zombie spawn points, in the yard outside the doors (first three door A, last three door B).</summary>
    public static readonly IReadOnlyList<Vector3> SpawnPoints =
    [
        new(-7f, 0f, 21f), new(-4f, 0f, 23f), new(-1f, 0f, 21f),
        new(21f, 0f, 0f), new(23f, 0f, 3f), new(21f, 0f, 6f),
    ];

    /// <summary>The six weapon stands along the walls: position on the floor and yaw facing into the room.</summary>
    public static readonly IReadOnlyList<(string Weapon, Vector3 Position, float Yaw)> WeaponStands =
    [
        ("m1911", new(-HalfSize + 0.8f, 0f, -8f), 90f),
        ("ak47", new(-HalfSize + 0.8f, 0f, -2f), 90f),
        ("m4", new(-HalfSize + 0.8f, 0f, 4f), 90f),
        ("mp5", new(HalfSize - 0.8f, 0f, -8f), -90f),
        ("shotgun", new(HalfSize - 0.8f, 0f, -3f), -90f),
        ("sniper", new(4f, 0f, -HalfSize + 0.8f), 0f),
    ];

    /// <summary>Supply kit positions (on crates, at chest height).</summary>
    public static readonly IReadOnlyList<Vector3> KitPositions =
    [
        new(-8f, 0.9f, -HalfSize + 1.2f),
        new(8f, 0.9f, HalfSize - 1.2f),
    ];

    /// <summary>Props: crates and pillars (centre, size), solid for the player.</summary>
    public static readonly IReadOnlyList<(Vector3 Center, Vector3 Size)> Crates =
    [
        (new(-8f, 0.45f, -HalfSize + 1.2f), new(1.2f, 0.9f, 1.2f)),
        (new(8f, 0.45f, HalfSize - 1.2f), new(1.2f, 0.9f, 1.2f)),
        (new(-9.5f, 0.4f, 7.5f), new(1.0f, 0.8f, 1.0f)),
        (new(-9.5f, 1.2f, 7.5f), new(0.8f, 0.8f, 0.8f)),
        (new(6.5f, 0.5f, -9.5f), new(1.4f, 1.0f, 1.0f)),
    ];

    public static readonly IReadOnlyList<Vector3> Pillars =
    [
        new(-5f, 0f, -3f), new(5f, 0f, -3f), new(-5f, 0f, 5f), new(5f, 0f, 5f),
    ];

    public const float PillarSize = 0.9f;

    /// <summary>The wall pieces of the room: four walls with the two door openings left out.</summary>
    public static IReadOnlyList<WallBox> WallPieces()
    {
        var list = new List<WallBox>();
        var t = WallThickness;
        var h = WallHeight;
        var outer = HalfSize + t;
        // north wall (+Z) with door A, along X
        AddWallWithDoor(list, alongX: true, fixedCoord: HalfSize + t / 2, from: -outer, to: outer, doorCenter: DoorA.X);
        // south wall (-Z), solid
        list.Add(new WallBox(new Vector3(-outer, 0, -outer), new Vector3(outer, h, -HalfSize)));
        // east wall (+X) with door B, along Z
        AddWallWithDoor(list, alongX: false, fixedCoord: HalfSize + t / 2, from: -HalfSize, to: HalfSize, doorCenter: DoorB.Z);
        // west wall (-X), solid
        list.Add(new WallBox(new Vector3(-outer, 0, -HalfSize), new Vector3(-HalfSize, h, HalfSize)));
        return list;
    }

    /// <summary>The four pillars' shafts, floor to ceiling.</summary>
    public static IEnumerable<WallBox> PillarBoxes() =>
        Pillars.Select(p => WallBox.FromCenter(p + new Vector3(0, WallHeight / 2, 0), new Vector3(PillarSize, WallHeight, PillarSize)));

    /// <summary>Everything solid for the player: the room's walls, the pillars, the crates and the yard's fence.</summary>
    public static IReadOnlyList<WallBox> SolidBoxes()
    {
        var list = new List<WallBox>(WallPieces());
        list.AddRange(PillarBoxes());
        foreach (var (c, s) in Crates)
            list.Add(WallBox.FromCenter(c, s));
        var y = YardHalfSize;
        list.Add(new WallBox(new Vector3(-y - 1, 0, y), new Vector3(y + 1, 3, y + 1)));
        list.Add(new WallBox(new Vector3(-y - 1, 0, -y - 1), new Vector3(y + 1, 3, -y)));
        list.Add(new WallBox(new Vector3(y, 0, -y), new Vector3(y + 1, 3, y)));
        list.Add(new WallBox(new Vector3(-y - 1, 0, -y), new Vector3(-y, 3, y)));
        // the floor itself, so falling through is impossible
        list.Add(new WallBox(new Vector3(-y - 1, -1, -y - 1), new Vector3(y + 1, 0, y + 1)));
        return list;
    }

    private static void AddWallWithDoor(List<WallBox> list, bool alongX, float fixedCoord, float from, float to, float doorCenter)
    {
        var t = WallThickness;
        var h = WallHeight;
        var d0 = doorCenter - DoorWidth / 2;
        var d1 = doorCenter + DoorWidth / 2;
        WallBox Piece(float a, float b, float y0, float y1) => alongX
            ? new WallBox(new Vector3(a, y0, fixedCoord - t / 2), new Vector3(b, y1, fixedCoord + t / 2))
            : new WallBox(new Vector3(fixedCoord - t / 2, y0, a), new Vector3(fixedCoord + t / 2, y1, b));
        list.Add(Piece(from, d0, 0, h));
        list.Add(Piece(d1, to, 0, h));
        list.Add(Piece(d0, d1, DoorHeight, h));
    }
}
