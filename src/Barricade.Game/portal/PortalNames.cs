namespace Barricade.Game.Portal;

/// <summary>Objects and messages the portal buttons exchange with the account plugin and the score text.</summary>
internal static class PortalNames
{
    public const string Plugin = "ulvo_plugin";
    public const string OpenSettings = "setting_set(Clone)";
    public const string ScoreText = "score_text";

    public const string Login = "LoginRegisterExampleCode";
    public const string PostScore = "PostScoreExampleCode";
    public const string Leaderboard = "LeaderboardExampleCode";
    public const string StopScore = "stop_score";
}
