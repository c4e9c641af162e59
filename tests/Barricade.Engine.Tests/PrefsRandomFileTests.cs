using System.Globalization;
using System.Text;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Storage;
using Barricade.Tests.Shared;
using CsCheck;

namespace Barricade.Engine.Tests;

/// <summary>Random bytes and random JSON at the prefs path: the store never throws and says at most one line.</summary>
public sealed class PrefsRandomFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("barricade-prefs-rand-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly string[] Keys = ["version", "ints", "texts", "sound", "sound1", "zm_head", "zm_leg"];

    private static readonly Gen<string> Json = RandomJson.Text(Keys);

    [Fact]
    public void Random_files_never_throw_and_each_problem_is_one_line()
    {
        var files = Gen.Frequency(
            (1, Gen.Byte.Array[0, 64]),
            (4, Json.Select(t => Encoding.UTF8.GetBytes(t))));
        var n = 0;
        files.Sample(bytes =>
        {
            var folder = Path.Combine(_dir, Interlocked.Increment(ref n).ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "prefs.json");
            File.WriteAllBytes(path, bytes);
            var log = new GameLog();
            using (var prefs = new PrefsStore(path, log))
            {
                Assert.True(log.Lines.Count <= 1, string.Join(" | ", log.Lines));
                Assert.All(log.Lines, l => Assert.DoesNotContain('\n', l));
                // whatever was read, play and saving go on
                prefs.SetInt("zm_head", 0);
                prefs.Save();
            }
            // the file left at the path is always a good one (or none), and the bytes were not lost
            var after = new GameLog();
            using (var again = new PrefsStore(path, after))
            {
                Assert.Empty(after.Lines);
                Assert.Equal(0, again.GetInt("zm_head"));
            }
            var kept = Directory.GetFiles(folder).Select(File.ReadAllBytes);
            Assert.Contains(kept, k => k.AsSpan().SequenceEqual(bytes) || log.Lines.Count == 0);
            Directory.Delete(folder, recursive: true);
        }, iter: 400);
    }
}
