/*
 * Covers the everyday behaviour of PrefsStore: defaults, values kept across a restart, spaced-out
 * saves, recovery from a damaged file and keys shared by two kinds of value. Tests that need a
 * file use PrefsFile in a folder unique to the instance, while the others create a store without a
 * path and work in memory.
 */
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Storage;

namespace Barricade.Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// The folder is just named here, not created, so most file tests rely on the store to make it.
    /// Dispose checks for it because the in-memory tests leave none.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "barricade-prefs-" + Guid.NewGuid().ToString("N"));

    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Absent_keys_read_zero_and_empty()
    {
        var prefs = new PrefsStore();
        Assert.Equal(0, prefs.GetInt("sound"));
        Assert.Equal("", prefs.GetString("sound1"));
    }

    [Fact]
    public void Values_survive_a_restart_of_the_store()
    {
        var log = new GameLog();
        using (var first = new PrefsStore(PrefsFile, log))
        {
            first.SetInt("sound", 1);
            first.SetString("sound1", "1");
            first.Save();
        }
        using var second = new PrefsStore(PrefsFile, log);
        Assert.Equal(1, second.GetInt("sound"));
        Assert.Equal("1", second.GetString("sound1"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Writes_stay_in_memory_until_a_save_and_saves_come_at_most_once_a_second()
    {
        using var prefs = new PrefsStore(PrefsFile, new GameLog());
        // The calls run from 10.000 to 10.999, less than a second in total: the first one saves
        // and the rest leave the store dirty. The call at 11.5 is due again and writes the last
        // value, 999.
        for (var hit = 0; hit < 1000; hit++)
        {
            prefs.SetInt("zm_head", 0);
            prefs.SetInt("zm_body", hit);
            prefs.SaveIfDue(10.0 + hit * 0.001);
        }
        Assert.Equal(1, prefs.SaveCount);
        Assert.True(prefs.IsDirty);
        prefs.SaveIfDue(11.5);
        Assert.Equal(2, prefs.SaveCount);
        Assert.Equal(999, new PrefsStore(PrefsFile, null).GetInt("zm_body"));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"sound\": \"loud\"}}")]
    public void A_damaged_file_is_moved_aside_with_a_log_line_and_play_goes_on_empty(string damaged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsFile, damaged);
        var log = new GameLog();
        var prefs = new PrefsStore(PrefsFile, log);
        Assert.Equal(0, prefs.GetInt("sound"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("damaged", line);
        // The pattern ends in a wildcard because this store runs on its own clock, so the time in
        // the name is not known.
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        prefs.SetInt("sound", 1);
        prefs.Save();
        prefs.Dispose();
        Assert.Equal(1, new PrefsStore(PrefsFile, log).GetInt("sound"));
    }

    [Fact]
    public void An_integer_and_a_text_under_one_key_replace_each_other()
    {
        var prefs = new PrefsStore();
        prefs.SetString("k", "x");
        // Setting a number drops the text under the same key, so "k" then reads 3 as a number and
        // empty as a text.
        prefs.SetInt("k", 3);
        Assert.Equal(3, prefs.GetInt("k"));
        Assert.Equal("", prefs.GetString("k"));
    }
}
