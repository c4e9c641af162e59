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
    [GeneratedRegex("""(?:SendMessage|SendOptional|MessageName\.Of)\(\s*"([^"]+)"|Invoke\(\s*"([^"]+)"\s*,""")]
    private static partial Regex SentName();

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Barricade.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Barricade.slnx not found above the test folder");
    }

    private static HashSet<string> SentNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var project in new[] { "src/Barricade.Game", "src/Barricade.Platform" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), project), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal))
                    continue;
                foreach (Match m in SentName().Matches(File.ReadAllText(file)))
                    names.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
            }
        }
        return names;
    }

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

    [Fact]
    public void Every_message_the_game_sends_has_a_receiving_operation()
    {
        var sent = SentNames();
        Assert.NotEmpty(sent);
        var missing = sent.Except(ReceiverNames()).Order(StringComparer.Ordinal).ToList();
        Assert.Empty(missing);
    }
}
