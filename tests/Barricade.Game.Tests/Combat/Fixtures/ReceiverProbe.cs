using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>
/// Stands in for the score text, the submit and leaderboard buttons and the look-to-buy component:
/// writes each message it takes into the arena's journal as "object.message".
/// </summary>
public sealed class ReceiverProbe : Component
{
    public Journal? Journal;

    private void Note(string message) => Journal?.Add(Owner.Name + "." + message);

    public void add_score() => Note("add_score");
    public void me_now() => Note("me_now");
    public void set_coins(float v) => Note("set_coins " + v);
    public void set_hp(float v) => Note("set_hp " + v);
}
