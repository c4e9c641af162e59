/*
 * Compares two sets of names: those found by a regular expression in the C# sources of the game
 * and platform projects, and those of methods that reflection finds on component types in the two
 * assemblies. The sources must therefore be on disk above the test's output folder. Two theories
 * pin down what the expression matches, since a pattern that misses a form of sending would let a
 * bad name through unseen.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.Lint;

/// <summary>
/// Every message name the game sends by text must be an operation of some component of the
/// game or of the stand-ins around it, or the send can only ever log an error.
/// </summary>
public partial class MessageReceiverLintTests
{
    // A name sent by text: a send or a delayed call, or a MessageName made from a literal
    // (MessageName.Of("…"), or a field or local declared as MessageName X = "…").
    [GeneratedRegex("""(?:SendMessage|SendOptional|MessageName\.Of)\(\s*"(?<name>[^"]+)"|Invoke\(\s*"(?<name>[^"]+)"\s*,|\bMessageName\??\s+\w+\s*=\s*"(?<name>[^"]+)""")]
    private static partial Regex SentName();

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Barricade.slnx; past the drive's
    /// root the parent is null and the method throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Barricade.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Barricade.slnx not found above the test folder");
    }

    /// <summary>
    /// Names are kept once each and compared case-sensitively.
    /// </summary>
    private static HashSet<string> SentNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var project in new[] { "src/Barricade.Game", "src/Barricade.Platform" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), project), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal))
                    continue;
                // The alternatives of the pattern share one group called "name", so this read
                // works whichever of them matched.
                foreach (Match m in SentName().Matches(File.ReadAllText(file)))
                    names.Add(m.Groups["name"].Value);
            }
        }
        return names;
    }

    /// <summary>
    /// Collects void methods with no parameter or one, private ones included. Inherited methods
    /// count too, as DeclaredOnly is not set. Only names are gathered, so a match says nothing
    /// about the argument's type.
    /// </summary>
    private static HashSet<string> ReceiverNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var assemblies = new[] { typeof(Scenes.GameScenes).Assembly, typeof(Platform.VirtualControls.ControlNames).Assembly };
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t)))
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var ps = m.GetParameters();
                if (m.ReturnType == typeof(void) && ps.Length <= 1)
                    names.Add(m.Name);
            }
        }
        return names;
    }

    [Theory]
    [InlineData("""target.SendMessage("set_hp", 3);""", "set_hp")]
    [InlineData("""target.SendOptional( "add_score");""", "add_score")]
    [InlineData("""var m = MessageName.Of("me_now");""", "me_now")]
    [InlineData("""Invoke("en2", 0.5f);""", "en2")]
    [InlineData("""private static readonly MessageName SetCoins = "set_coins";""", "set_coins")]
    [InlineData("""MessageName? next = "set_aim";""", "set_aim")]
    public void The_lint_reads_every_way_of_sending_a_name(string line, string name)
    {
        var match = SentName().Match(line);
        Assert.True(match.Success, line);
        Assert.Equal(name, match.Groups["name"].Value);
    }

    /// <summary>
    /// The last case has no comma after the literal: the pattern takes Invoke as a delayed call
    /// only when a second argument follows.
    /// </summary>
    [Theory]
    [InlineData("""Log("set_hp");""")]
    [InlineData("""string SetHp = "set_hp";""")]
    [InlineData("""Invoke("en2");""")]
    public void The_lint_leaves_other_strings_alone(string line) => Assert.False(SentName().IsMatch(line), line);

    [Fact]
    public void Every_message_the_game_sends_has_a_receiving_operation()
    {
        var sent = SentNames();
        // An empty set would make the check below pass without having compared anything.
        Assert.NotEmpty(sent);
        var missing = sent.Except(ReceiverNames()).Order(StringComparer.Ordinal).ToList();
        Assert.Empty(missing);
    }
}
