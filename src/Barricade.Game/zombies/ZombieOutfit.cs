namespace Barricade.Game.Zombies;

/// <summary>One zombie's choice from the wardrobe, by index.</summary>
public readonly record struct ZombieOutfit(int Shirt, int Trousers, int Skin, int Build, int Head);
