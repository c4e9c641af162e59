using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.Menus;

/// <summary>Stands in for the score text: counts "stop_score".</summary>
public sealed class ScoreTextProbe : Component
{
    public int stops;

    public void stop_score() => stops++;
}
