/*
 * Puts a damaged file, folder, link or locked-down file at the prefs path, opens a PrefsStore on
 * it, and checks the log lines, the values read and what is left on disk. xUnit builds a new
 * instance for each test case, so the temporary folder and the log belong to one case, and Dispose
 * removes the folder. Open gives the store a fixed clock, which makes the name of a set-aside file
 * predictable. The log gathers lines from every store a test opens through Open, so a test clears
 * it before a reopening that must be silent.
 */
using System.Runtime.Versioning;
using System.Text;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Storage;

namespace Barricade.Engine.Tests;

/// <summary>What the prefs store does with each kind of file it may meet at the prefs path.</summary>
public sealed class PrefsFileShapeTests : IDisposable
{
    /// <summary>
    /// The store's clock in these tests. FirstAside spells out the same instant, so the two have to
    /// change together.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _dir = Directory.CreateTempSubdirectory("barricade-prefs-").FullName;
    private readonly GameLog _log = new();

    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// The name is the prefs path, ".damaged-" and Noon written as year, month, day, a dash and the
    /// time. Later candidates add "-2", "-3" and so on.
    /// </summary>
    private string FirstAside => PrefsFile + ".damaged-20261225-120000";

    public void Dispose()
    {
        foreach (var f in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
        {
            // Folders are passed over because read and write without execute would close them to
            // the delete below. Links are passed over because setting a mode follows the link, and
            // the link that names itself cannot be followed.
            if (!OperatingSystem.IsWindows() && File.Exists(f) && new FileInfo(f).LinkTarget is null)
                File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Every call makes a new store on the same path and log. The first one holds the file until it
    /// is disposed, so a test that reopens has to dispose the earlier store first.
    /// </summary>
    private PrefsStore Open() => new(PrefsFile, _log, () => Noon);

    // Written as Latin-1, so "\u00FF" stands for a byte that is not UTF-8.
    [Theory]
    [InlineData("{\"ints\": {\"sound\": 1, \"sound\": 0}}", "the key \"sound\" appears twice", null, null)]
    [InlineData("{\"texts\": {\"sound1\": \"1\", \"sound1\": \"\"}}", "the key \"sound1\" appears twice", null, null)]
    [InlineData("{\"ints\": {}, \"texts\": {}, \"ints\": {\"sound\": 1}}", "the key \"ints\" appears twice", null, null)]
    [InlineData("{\"ints\": [1, 2], \"texts\": {\"sound1\": \"1\"}}", "\"ints\" is not an object", null, "1")]
    [InlineData("{\"ints\": {\"sound\": 1, \"zm_head\": 2147483648}}", "ints \"zm_head\" is not a whole number", 1, null)]
    [InlineData("{\"ints\": {\"sound\": 1}, \"texts\": {\"sound1\": 1}}", "texts \"sound1\" is not a text", 1, null)]
    [InlineData("{\"ints\": {\"sound\": null}}", "ints \"sound\" is not a whole number", null, null)]
    [InlineData("{\"texts\": {\"sound1\": \"\u00FF\"}}", "not UTF-8", null, null)]
    [InlineData("", "not JSON", null, null)]
    [InlineData("\"just text\"", "the top level is not an object", null, null)]
    public void A_damaged_file_is_set_aside_with_one_line_and_its_good_values_kept(string content, string reason, int? sound, string? sound1)
    {
        File.WriteAllBytes(PrefsFile, Encoding.Latin1.GetBytes(content));
        // The block form disposes the store before the reopening below. Otherwise the second store
        // would find the file in use and log a line about it.
        using (var prefs = Open())
        {
            var line = Assert.Single(_log.Lines);
            Assert.Contains(reason, line, StringComparison.Ordinal);
            Assert.Contains("moved it to " + FirstAside, line, StringComparison.Ordinal);
            Assert.Equal(Encoding.Latin1.GetBytes(content), File.ReadAllBytes(FirstAside));
            // A null in the case data means the value is not expected to survive, so it reads like
            // an absent key. With "zm_head" at 2147483648, one above int.MaxValue, just that entry
            // is lost and "sound" stays 1; a "sound" given twice is expected to read 0.
            Assert.Equal(sound ?? 0, prefs.GetInt("sound"));
            Assert.Equal(sound1 ?? "", prefs.GetString("sound1"));
            prefs.SetInt("zm_leg", 4);
            prefs.Save();
        }
        // the next start finds a clean file with the good values and says nothing
        _log.Clear();
        using var again = Open();
        Assert.Empty(_log.Lines);
        // Reading the rescued values together with the new "zm_leg" shows that the save wrote both
        // to the fresh file, not just the change made after the damage.
        Assert.Equal((sound ?? 0, sound1 ?? "", 4), (again.GetInt("sound"), again.GetString("sound1"), again.GetInt("zm_leg")));
    }

    [Fact]
    public void A_damaged_file_goes_to_the_first_free_name()
    {
        File.WriteAllText(PrefsFile, "{ damaged");
        File.WriteAllText(FirstAside, "an older one");
        // A folder takes up a name just as a file does, so with the plain name and "-2" both in
        // use the store has to go on to "-3".
        Directory.CreateDirectory(FirstAside + "-2");
        using var prefs = Open();
        Assert.Contains("moved it to " + FirstAside + "-3", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Equal("an older one", File.ReadAllText(FirstAside));
        Assert.Equal("{ damaged", File.ReadAllText(FirstAside + "-3"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_never_written_over()
    {
        File.WriteAllText(PrefsFile, "{\"ints\": {\"sound\": 1}, \"ints\": {}}");
        File.WriteAllText(FirstAside, "");
        // Together with the plain name this fills 100 names, the plain one and "-2" to "-100",
        // which leaves the store no name to move the file to.
        for (var n = 2; n <= 100; n++)
            File.WriteAllText($"{FirstAside}-{n}", "");
        using var prefs = Open();
        Assert.Contains("could not be moved aside", Assert.Single(_log.Lines), StringComparison.Ordinal);
        prefs.SetInt("sound", 0);
        // The calls come at 0, 1.5, 3, 4.5 and 6 seconds. Saves are held to one a second, so wider
        // gaps make sure that a missing write is a refusal and not just a delay.
        for (var second = 0; second < 5; second++)
            prefs.SaveIfDue(second * 1.5);
        prefs.Save();
        Assert.Equal("{\"ints\": {\"sound\": 1}, \"ints\": {}}", File.ReadAllText(PrefsFile));
        Assert.Equal(0, prefs.SaveCount);
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_folder_at_the_prefs_path_is_set_aside_with_one_line_and_play_saves_again()
    {
        Directory.CreateDirectory(PrefsFile);
        File.WriteAllText(Path.Combine(PrefsFile, "inside.txt"), "kept");
        using var prefs = Open();
        Assert.Contains("is a folder, not a file; moved it to " + FirstAside, Assert.Single(_log.Lines), StringComparison.Ordinal);
        // The folder is moved as a whole, so its contents have to turn up under the new name.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(FirstAside, "inside.txt")));
        prefs.SetInt("sound", 1);
        // One change and five due moments give one save: once the value is written, later calls
        // find nothing new to write.
        for (var second = 0; second < 5; second++)
            prefs.SaveIfDue(second * 1.5);
        Assert.Single(_log.Lines);
        Assert.Equal(1, prefs.SaveCount);
        Assert.True(File.Exists(PrefsFile));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_as_it_is_and_play_goes_on_from_memory()
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("a link that names itself is a Unix case");
        // a link that names itself cannot be read, even by root
        File.CreateSymbolicLink(PrefsFile, "prefs.json");
        using var prefs = Open();
        Assert.Contains("cannot read", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.NotNull(prefs.ReadOnlyReason);
        prefs.SetInt("sound", 1);
        prefs.Save();
        Assert.Equal(1, prefs.GetInt("sound"));
        Assert.Equal(0, prefs.SaveCount);
        // LinkTarget describes the link itself without following it. Had a save put an ordinary
        // file here, it would be null.
        Assert.Equal("prefs.json", new FileInfo(PrefsFile).LinkTarget);
        Assert.Single(_log.Lines);
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_file_is_read_and_kept_as_it_is()
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("Unix permission bits");
        const string Content = "{\"ints\": {\"sound\": 1}}";
        File.WriteAllText(PrefsFile, Content);
        File.SetUnixFileMode(PrefsFile, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        using var prefs = Open();
        // Unlike a file that cannot be read, this one still supplies its values; just the writing
        // is refused.
        Assert.Equal(1, prefs.GetInt("sound"));
        Assert.Contains("is read-only", Assert.Single(_log.Lines), StringComparison.Ordinal);
        prefs.SetInt("sound", 0);
        prefs.Save();
        Assert.Equal(Content, File.ReadAllText(PrefsFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead, File.GetUnixFileMode(PrefsFile));
        // The one line was logged on opening, so the refused Save must not add another.
        Assert.Single(_log.Lines);
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_made_read_only_during_play_is_not_replaced_and_that_is_said_once()
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("Unix permission bits");
        using var prefs = Open();
        prefs.SetInt("sound", 1);
        prefs.Save();
        // The mode changes after a successful open and save, so a check made on opening cannot
        // notice it. On Unix a rename can replace a read-only file when the folder is writable, so
        // the store has to look at the mode when it saves.
        File.SetUnixFileMode(PrefsFile, UnixFileMode.UserRead);
        for (var hit = 0; hit < 5; hit++)
        {
            // A changing value keeps the store with something to write, and the moments 10, 11.5,
            // 13, 14.5 and 16 are far enough apart for a save to be due, so the refusal is met
            // repeatedly but logged once.
            prefs.SetInt("zm_body", hit);
            prefs.SaveIfDue(10 + hit * 1.5);
        }
        Assert.Equal(1, prefs.SaveCount);
        Assert.Contains("was made read-only", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Equal(UnixFileMode.UserRead, File.GetUnixFileMode(PrefsFile));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_symbolic_link_is_written_through_to_its_target_and_stays_a_link()
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("symbolic links need rights on Windows");
        var real = Path.Combine(_dir, "synced", "barricade-prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"ints\": {\"sound\": 1}}");
        File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // A relative target is resolved from the link's own folder, here _dir, and not from the
        // working directory.
        File.CreateSymbolicLink(PrefsFile, Path.Combine("synced", "barricade-prefs.json"));
        using (var prefs = Open())
        {
            Assert.Equal(1, prefs.GetInt("sound"));
            prefs.SetString("sound1", "1");
            prefs.Save();
        }
        // Renaming a new file onto the link's path would replace the link and leave the real file
        // stale. The checks below look for the text, the mode and leftover temporary files at the
        // target instead.
        Assert.NotNull(new FileInfo(PrefsFile).LinkTarget);
        Assert.Contains("\"sound1\": \"1\"", File.ReadAllText(real), StringComparison.Ordinal);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(real));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(real)!, "*.tmp"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_second_store_on_the_same_file_plays_read_only_until_the_owner_lets_go()
    {
        // Declared without using, because the owner has to let go in the middle of the test,
        // before the next store opens.
        var owner = Open();
        owner.SetInt("sound", 1);
        owner.Save();
        using (var second = Open())
        {
            Assert.False(second.OwnsFile);
            Assert.Equal(1, second.GetInt("sound"));
            // The owner opened and saved silently, so the single line comes from the second store.
            Assert.Contains("another Barricade is running", Assert.Single(_log.Lines), StringComparison.Ordinal);
            second.SetInt("sound", 0);
            second.Save();
            Assert.Equal(0, second.SaveCount);
        }
        owner.Dispose();
        _log.Clear();
        using var next = Open();
        Assert.True(next.OwnsFile);
        // Still 1, so the 0 set in the second store stayed in its memory.
        Assert.Equal(1, next.GetInt("sound"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_write_are_removed_by_the_next_owner()
    {
        File.WriteAllText(PrefsFile, "{\"ints\": {\"sound\": 1}}");
        // The name starts with the full prefs file name, which marks it as a leftover of this
        // store, and the JSON stops halfway as after a kill. "other.tmp" lacks that start and has
        // to stay.
        File.WriteAllText(PrefsFile + ".4242-7.tmp", "{\"ints\": {\"sou");
        File.WriteAllText(Path.Combine(_dir, "other.tmp"), "not ours");
        using var prefs = Open();
        Assert.Equal(1, prefs.GetInt("sound"));
        Assert.False(File.Exists(PrefsFile + ".4242-7.tmp"));
        Assert.True(File.Exists(Path.Combine(_dir, "other.tmp")));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_prefs_is_said_once_and_play_goes_on()
    {
        File.WriteAllText(Path.Combine(_dir, "blocked"), "a file where a folder should be");
        // The parent is an ordinary file, so no user, not even root, can create the folder. The
        // clock is left out because no set-aside name is checked here.
        using var prefs = new PrefsStore(Path.Combine(_dir, "blocked", "prefs.json"), _log);
        prefs.SetInt("sound", 1);
        for (var second = 0; second < 5; second++)
            prefs.SaveIfDue(second * 1.5);
        Assert.Equal(1, prefs.GetInt("sound"));
        Assert.Contains("cannot use the folder", Assert.Single(_log.Lines), StringComparison.Ordinal);
    }
}
