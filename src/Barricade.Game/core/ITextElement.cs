namespace Barricade.Game.Core;

/// <summary>A text element of the retained-mode panels whose text the game writes (the buy prompt).</summary>
public interface ITextElement
{
    string text { get; set; }
}
