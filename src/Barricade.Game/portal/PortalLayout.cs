using Barricade.Engine.Gui;

namespace Barricade.Game.Portal;

/// <summary>Where the submit and leaderboard buttons move after the defeat: the right edge, 10 pixels in.</summary>
internal static class PortalLayout
{
    public static Rect EndOfGame(float yFraction, float w, float h)
    {
        var width = 0.22f * w;
        return new Rect(w - width - 10f, yFraction * h, width, 0.15f * h);
    }
}
