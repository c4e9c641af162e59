namespace Barricade.Engine.Scene;

/// <summary>
/// Marks a non-public field (or, with <c>field:</c>, an auto-property's backing field) of a
/// component that a copy of its object takes over as it is, as public fields are.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class CopiedAttribute : Attribute;
