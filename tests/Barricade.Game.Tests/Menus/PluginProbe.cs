using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.Menus;

/// <summary>Stands in for the portal account plugin: records what the game asked of it.</summary>
public sealed class PluginProbe : Component
{
    public List<string> calls = new();

    public void LoginRegisterExampleCode() => calls.Add("login");

    public void PostScoreExampleCode(int score) => calls.Add($"post {score}");

    public void LeaderboardExampleCode() => calls.Add("leaderboard");
}
