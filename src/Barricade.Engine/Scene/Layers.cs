namespace Barricade.Engine.Scene;

/// <summary>
/// The fixed set of named layers (0–31). A layer mask has bit n set for layer n.
/// </summary>
public static class Layers
{
    /// <summary>"Default": where objects start.</summary>
    public const int Default = 0;
    /// <summary>"TransparentFX": see-through pieces.</summary>
    public const int TransparentFX = 1;
    /// <summary>"Ignore Raycast": left out of raycasts unless asked for (<see cref="Physics.PhysicsWorld.DefaultRaycastLayers"/>).</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>"UI".</summary>
    public const int Ui = 5;
    /// <summary>"NPCs": the bodies of non-player characters.</summary>
    public const int Npcs = 8;
    /// <summary>"PlayerIgnore": bodies the player walks through.</summary>
    public const int PlayerIgnore = 9;
    /// <summary>"Player": the first-person player.</summary>
    public const int Player = 10;
    /// <summary>"Weapon": the held weapon and its effects, drawn by an overlay camera.</summary>
    public const int Weapon = 11;
    /// <summary>"Environment": the level's static geometry.</summary>
    public const int Environment = 12;

    private static readonly string?[] Names = BuildNames();

    /// <summary>Every layer.</summary>
    public const int AllMask = -1;

    private static string?[] BuildNames()
    {
        var n = new string?[32];
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Ui] = "UI";
        n[Npcs] = "NPCs";
        n[PlayerIgnore] = "PlayerIgnore";
        n[Player] = "Player";
        n[Weapon] = "Weapon";
        n[Environment] = "Environment";
        return n;
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    /// <summary>The layer's name, or empty for an unnamed layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask with the named layers set; unknown names are left out.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var l = NameToLayer(name);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Whether the mask has the layer's bit; false for a layer outside 0–31.</summary>
    public static bool InMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}
