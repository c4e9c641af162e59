using System.Numerics;

namespace Barricade.Engine.Input;

/// <summary>One finger on the screen. Position has its origin bottom-left, y up, in pixels.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
