using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>
/// A weapon's model: its metal and polymer parts in one mesh (coloured per vertex), its wooden
/// parts in another (drawn with the wood material), both in the model's own space (barrel along
/// +Z, grip at the origin); the barrel's mouth is the front of the body.
/// </summary>
public sealed record WeaponLook(Mesh Body, Mesh? Wood);
