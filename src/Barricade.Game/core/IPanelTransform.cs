using System.Numerics;

namespace Barricade.Game.Core;

/// <summary>The screen-space placement of a retained-mode panel.</summary>
public interface IPanelTransform
{
    /// <summary>The panel's position in screen pixels, origin bottom-left with y up (as the pointer).</summary>
    Vector3 position { get; set; }
}
