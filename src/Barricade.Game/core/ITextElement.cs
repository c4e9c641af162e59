namespace Barricade.Game.Core;

/// <summary>A retained on-screen text whose text the game writes (the buy prompt); the component that draws it implements this.</summary>
public interface ITextElement
{
    string Text { get; set; }
}
