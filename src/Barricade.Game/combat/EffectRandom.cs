using System.Numerics;

namespace Barricade.Game.Combat;

/// <summary>
/// Variation for looks only (a flash's turn, a spray's spread), drawn from the frame and the
/// place, so effects never take numbers from the game's seeded random source and the fight
/// plays the same with or without them.
/// </summary>
public struct EffectRandom
{
    private uint _state;

    public EffectRandom(long frame, Vector3 place)
    {
        var h = (uint)frame * 2654435761u;
        h ^= BitConverter.SingleToUInt32Bits(place.X) * 2246822519u;
        h ^= BitConverter.SingleToUInt32Bits(place.Y) * 3266489917u;
        h ^= BitConverter.SingleToUInt32Bits(place.Z) * 668265263u;
        _state = h == 0 ? 1u : h;
    }

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        // xorshift32
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / (1 << 24));
    }
}
