using Barricade.Engine.Audio;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>One weapon's look and sounds: its mesh, the shot and the reload.</summary>
public sealed record WeaponModel(string Name, Mesh Mesh, AudioClip Shot, AudioClip Reload);
