using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.PortalTests;

/// <summary>Stands in for the score text: what the plugin and the submit button told it.</summary>
public sealed class ScoreTextRecorder : Component
{
    public int login;
    public string name = "";
    public int stops;

    public void was_login(int value) => login = value;

    public void set_username(string value) => name = value;

    public void stop_score() => stops++;
}
