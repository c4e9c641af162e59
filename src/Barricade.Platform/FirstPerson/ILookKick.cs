namespace Barricade.Platform.FirstPerson;

/// <summary>
/// The first-person look on the player object: its upward view kick in degrees, which shots add
/// to and the look spends a little each frame.
/// </summary>
public interface ILookKick
{
    float kick { get; set; }
}
