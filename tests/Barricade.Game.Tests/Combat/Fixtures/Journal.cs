namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>The order in which stand-in receivers heard their messages, shared by one arena.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);
}
