namespace Barricade.Engine.Hosting;

/// <summary>
/// Where a frame's time went on the calling thread, in milliseconds: the physics steps (first
/// activations included), the per-frame calls with navigation, animation, and the rest (input,
/// destroys, GUI, presenting, sound).
/// </summary>
public readonly record struct FrameTimes(double Steps, double FrameCalls, double Animation, double Rest)
{
    /// <summary>The whole frame, in milliseconds.</summary>
    public double Total => Steps + FrameCalls + Animation + Rest;
}
