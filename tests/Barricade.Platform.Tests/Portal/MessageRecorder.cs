using Barricade.Engine.Scene;

namespace Barricade.Platform.Tests.Portal;

/// <summary>Stands in for the game's receivers of the plugin's answers; every answer goes into one shared list, in order.</summary>
public sealed class MessageRecorder : Component
{
    public List<string> Into = new();

    public void was_login(int value) => Into.Add($"{Owner.Name}: was_login {value}");

    public void user_name(string name) => Into.Add($"{Owner.Name}: user_name {name}");

    public void set_username(string name) => Into.Add($"{Owner.Name}: set_username {name}");

    public void was_submit() => Into.Add($"{Owner.Name}: was_submit");

    public void score_posted(int rank) => Into.Add($"{Owner.Name}: score_posted {rank}");

    public void score_not_posted(string reason) => Into.Add($"{Owner.Name}: score_not_posted {reason}");
}
