using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.Hud;

/// <summary>A plain stand-in for the HUD's partners: it only records what reaches it.</summary>
public sealed class Receiver : Component
{
    public readonly List<string> Calls = new();
    public readonly List<int> Hp = new();
    public readonly List<int> Scores = new();

    public void en() => Calls.Add("en");

    public void en2() => Calls.Add("en2");

    public void set_hp(int value) => Hp.Add(value);

    public void set_score(int value) => Scores.Add(value);
}
