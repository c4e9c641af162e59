/*
 * Scans the engine's C# sources on disk and fails with the relative paths of those that contain
 * the word in any letter case, so it needs to run from a folder below the one holding the solution
 * file.
 */
namespace Barricade.Engine.Tests;

/// <summary>The engine is a headless engine for any game: its sources name none of this game's content.</summary>
public sealed class EngineSourceLintTests
{
    [Fact]
    public void No_engine_source_names_the_zombie()
    {
        var engine = Path.Combine(RepoRoot(), "src", "Barricade.Engine");
        var naming = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal))
            .Where(f => File.ReadAllText(f).Contains("zombie", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(engine, f))
            .ToList();
        Assert.Empty(naming);
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder; Parent is null above the root, which ends the loop
        // and leads to the throw.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Barricade.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Barricade.slnx not found above the test folder");
    }
}
