using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>Stands in for the buy prompt's text element.</summary>
public sealed class TextStandIn : Component, ITextElement
{
    public string Text { get; set; } = "";
}
