namespace Barricade.Engine.Messaging;

/// <summary>The kind of value a message carries.</summary>
public enum ArgKind : byte
{
    /// <summary>No argument.</summary>
    None,
    /// <summary>A 32-bit integer.</summary>
    Int,
    /// <summary>A 32-bit float.</summary>
    Float,
    /// <summary>A string (never null).</summary>
    Text,
}
