namespace Barricade.Engine.Input;

/// <summary>
/// Writes named virtual buttons and axes from raw input at the start of every frame (the
/// virtual controls and the keyboard mapping are feeders).
/// </summary>
public interface IInputFeeder
{
    /// <summary>Writes this frame's virtual buttons and axes into <paramref name="input"/>, after the raw input was sampled.</summary>
    void Feed(InputState input);
}
