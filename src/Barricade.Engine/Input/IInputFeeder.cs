namespace Barricade.Engine.Input;

/// <summary>
/// Writes named virtual buttons and axes from raw input at the start of every frame (the
/// virtual controls and the keyboard mapping are feeders).
/// </summary>
public interface IInputFeeder
{
    void Feed(InputState input);
}
