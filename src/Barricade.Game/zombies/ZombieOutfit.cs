namespace Barricade.Game.Zombies;

/// <summary>One zombie's choice from the wardrobe, by index, and its height as a scale of the template's (1 = the same).</summary>
public readonly record struct ZombieOutfit(int Shirt, int Trousers, int Skin, int Build, int Head, float Height = 1f);
