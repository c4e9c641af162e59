using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>
/// A weapon's model: its metal and polymer parts in one mesh (coloured per vertex), its wooden
/// parts in another (drawn with the wood material), and the muzzle point at the barrel's mouth,
/// all in the model's own space (barrel along +Z, grip at the origin).
/// </summary>
public sealed record WeaponLook(Mesh Body, Mesh? Wood, Vector3 Muzzle);
