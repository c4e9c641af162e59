namespace Barricade.Engine.Messaging;

/// <summary>The kind of value a message carries.</summary>
public enum ArgKind : byte
{
    None,
    Int,
    Float,
    Text,
}
