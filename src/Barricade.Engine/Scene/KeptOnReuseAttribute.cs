namespace Barricade.Engine.Scene;

/// <summary>
/// Marks a field a pooled copy's component keeps when it is reset as new: a cache its class
/// checks before use (built shapes resized in place), never state the game reads.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute
{
}
