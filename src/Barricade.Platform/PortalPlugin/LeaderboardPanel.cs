/*
 * Draws the board and player name last handed to Show, starting from an empty board. The base
 * class lays out the box, calls DrawControls on each GUI pass and handles closing. Nothing here
 * reads the store, so newer scores appear only after another Show.
 */
using System.Globalization;
using Barricade.Engine.Gui;

namespace Barricade.Platform.PortalPlugin;

/// <summary>The leaderboard: the ten best players with their best scores, and the logged-in player's own place.</summary>
public sealed class LeaderboardPanel : PortalPanel
{
    public Leaderboard Board { get; private set; } = new([], null, 0);

    public string? PlayerName { get; private set; }

    protected override string Title => "Leaderboard";

    public void Show(Leaderboard board, string? playerName)
    {
        // A null board becomes an empty one, because drawing reads Top.Count unchecked.
        Board = board ?? new([], null, 0);
        PlayerName = playerName;
    }

    /// <summary>The line under the table: the player's place, or why there is none.</summary>
    public string RankLine
    {
        get
        {
            if (PlayerName is null)
                return "Log in to see your place.";
            // Uses the player's own entry instead of searching Top, so someone placed 57th still
            // gets a line.
            if (Board.Player is not { } mine)
                return $"{PlayerName}: no score yet.";
            return string.Create(CultureInfo.InvariantCulture, $"Your place: {mine.Rank} of {Board.Players}, best score {mine.Score}");
        }
    }

    protected override void LayoutControls(float w, float h)
    {
    }

    protected override void DrawControls(GuiPass gui)
    {
        var rowHeight = 0.04f;
        if (Board.Top.Count == 0)
            gui.Label(Row(0.12f, rowHeight), "No scores yet.", Text(0.03f, TextAnchor.MiddleCenter));
        for (var k = 0; k < Board.Top.Count; k++)
        {
            var e = Board.Top[k];
            // Ten rows end at 0.1 + 10 × 0.04 = 0.5, just above the line at 0.51; an eleventh
            // would overlap it.
            var row = Row(0.1f + k * rowHeight, rowHeight);
            // Case is ignored, so "ann" still highlights "Ann".
            var own = PlayerName is not null && string.Equals(e.Name, PlayerName, StringComparison.OrdinalIgnoreCase);
            var color = own ? new Color(1f, 0.85f, 0.35f, 1f) : Color.White;
            gui.Label(row, string.Create(CultureInfo.InvariantCulture, $"{e.Rank}.  {e.Name}"), Text(0.028f, TextAnchor.MiddleLeft, color, own));
            gui.Label(row, e.Score.ToString(CultureInfo.InvariantCulture), Text(0.028f, TextAnchor.MiddleRight, color, own));
        }
        // A message replaces the rank line, as both use this row.
        if (Message.Length > 0)
            DrawMessage(gui, Row(0.51f, 0.06f));
        else
            gui.Label(Row(0.51f, 0.06f), RankLine, Text(0.03f, TextAnchor.MiddleCenter, InfoColor));
    }
}
