/*
 * Tests the account store against real SQLite files: registering, logging in, hashing, scores,
 * ranking and recovery from bad files. Each test works in its own temporary folder and usually
 * opens stores through Open(), which remembers them for clean-up. Opening a second store on the
 * same path is how tests prove that something was written to disk. Failures are checked in two
 * places, the result or exception the caller sees and the lines collected in _log.
 */
using System.Text;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Platform.Tests.Portal;

public sealed class AccountStoreTests : IDisposable
{
    /// <summary>
    /// Low enough to keep hashing quick, and between the 500 and 100 used below to stand for older
    /// and lower settings.
    /// </summary>
    private const int Iterations = 1000;
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder. Only the path is made
    /// here; the store or the test creates the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "barricade-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();
    /// <summary>
    /// Some tests dispose a store themselves and Dispose() does so again, so disposing a store
    /// twice must be harmless.
    /// </summary>
    private readonly List<AccountStore> _stores = new();

    private string DbPath => Path.Combine(_folder, "portal.db");

    private AccountStore Open(string? path = null)
    {
        var store = new AccountStore(path ?? DbPath, Iterations, _log.Add);
        _stores.Add(store);
        return store;
    }

    [Fact]
    public void Register_then_login_keeps_the_account_in_the_file()
    {
        Assert.True(Open().Register("Bob_1", "pa55word").Ok);

        // A separate store object has to find the account in the file, as it shares no memory with
        // the first.
        var again = Open();
        var login = again.Login("Bob_1", "pa55word");
        Assert.True(login.Ok);
        Assert.Equal("Bob_1", login.Name);
        // Names are one account whatever their case; the stored spelling is the one reported.
        Assert.Equal("Bob_1", again.Login("bob_1", "pa55word").Name);
    }

    [Theory]
    [InlineData("bob_1", "pa55word", "taken")]
    [InlineData("BOB_1", "pa55word", "taken")]
    [InlineData("ab", "pa55word", "3 to 16")]
    [InlineData("new_one", "", "Enter a password.")]
    [InlineData("new_one", "seven77", "A password has 8 to 128 characters.")]
    [InlineData("new_one", "129", "A password has 8 to 128 characters.")]
    public void Registration_refusals(string name, string password, string part)
    {
        // Attribute arguments must be constants, so "129" stands for a password of that length,
        // one over the limit, built here.
        if (password == "129")
            password = new string('p', 129);
        var store = Open();
        // This account makes the first two rows collide, the second by case alone. The count of 1
        // at the end shows that a refusal adds no row.
        store.Register("Bob_1", "pa55word");
        var r = store.Register(name, password);
        Assert.False(r.Ok);
        Assert.Contains(part, r.Message, StringComparison.Ordinal);
        Assert.Equal(1, store.CountRows("accounts"));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(128)]
    public void Passwords_at_the_length_limits_are_taken(int length)
    {
        // The last letter is one character but two bytes in UTF-8. At 128 characters the password
        // is 129 bytes long, so the limit must count characters.
        var password = new string('q', length - 1) + "\u00e9";
        var store = Open();
        Assert.True(store.Register("edge", password).Ok);
        Assert.True(store.Login("edge", password).Ok);
    }

    // An unknown name and a wrong password must not be told apart, neither by text nor by time.
    [Theory]
    [InlineData("Bob_1", "wrong-password", "Name or password is wrong")]
    [InlineData("nobody", "pa55word", "Name or password is wrong")]
    [InlineData("Bob_1", "129", "Name or password is wrong")]
    [InlineData("Bob_1", "", "Enter a password.")]
    [InlineData("b b", "pa55word", "A name may hold only letters, digits, '_' and '-'.")]
    public void Login_refusals(string name, string password, string message)
    {
        // An overlong password at login gets the same general message as a wrong one, not the
        // length rule that registration quotes.
        if (password == "129")
            password = new string('p', 129);
        var store = Open();
        store.Register("Bob_1", "pa55word");
        var r = store.Login(name, password);
        Assert.False(r.Ok);
        Assert.Equal(message, r.Message);
    }

    // The same hashing work, counted rather than timed, so a loaded machine cannot blur it.
    [Theory]
    [InlineData("nobody")]
    [InlineData("NoBody_2")]
    public void An_unknown_name_costs_a_login_as_much_as_a_wrong_password(string unknown)
    {
        var store = Open();
        store.Register("Bob_1", "pa55word");
        // Returns the iterations run by one failed login, as the difference between two readings
        // of a running total.
        long Work(string name)
        {
            var before = PasswordHasher.IterationsRun;
            Assert.Equal("Name or password is wrong", store.Login(name, "wrong-password").Message);
            return PasswordHasher.IterationsRun - before;
        }
        Assert.Equal(Iterations, Work("Bob_1"));
        // There is no stored hash to compare for an unknown name, yet the full 1000 iterations
        // must still be run.
        Assert.Equal(Iterations, Work(unknown));
    }

    [Fact]
    public void A_hash_made_with_fewer_iterations_is_made_again_at_the_next_login()
    {
        // Built directly because Open() fixes the count at 1000. This store plays the part of an
        // earlier, weaker setting.
        var old = new AccountStore(DbPath, 500, _log.Add);
        _stores.Add(old);
        old.Register("Bob_1", "pa55word");
        var before = old.FindAccount("Bob_1")!;
        old.Dispose();

        var today = Open();
        // A failed login must leave the old hash alone. Only a correct password can be hashed
        // again, since the plain text is not stored.
        Assert.False(today.Login("Bob_1", "wrong-password").Ok);
        Assert.Equal(500, today.FindAccount("Bob_1")!.Iterations);
        Assert.True(today.Login("Bob_1", "pa55word").Ok);

        var after = today.FindAccount("Bob_1")!;
        Assert.Equal(Iterations, after.Iterations);
        // The upgrade from 500 to 1000 iterations also draws a new salt instead of reusing the old
        // one.
        Assert.NotEqual(before.Salt, after.Salt);
        Assert.True(Open().Login("Bob_1", "pa55word").Ok);
        // A store set lower never weakens a stronger hash.
        var lower = new AccountStore(DbPath, 100, _log.Add);
        _stores.Add(lower);
        Assert.True(lower.Login("Bob_1", "pa55word").Ok);
        Assert.Equal(Iterations, lower.FindAccount("Bob_1")!.Iterations);
    }

    [Fact]
    public void An_account_made_before_the_minimum_length_still_logs_in()
    {
        var store = Open();
        store.Register("Bob_1", "pa55word");
        // Register would refuse a two-character password, so the hash is written straight into the
        // table. Pooling is off so that disposing the connection really closes the file. The
        // UPDATE needs no WHERE because there is a single account.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            db.Open();
            var (hash, salt) = PasswordHasher.Hash("pw", Iterations);
            using var cmd = db.CreateCommand();
            cmd.CommandText = "UPDATE accounts SET hash = $h, salt = $s";
            cmd.Parameters.AddWithValue("$h", hash);
            cmd.Parameters.AddWithValue("$s", salt);
            cmd.ExecuteNonQuery();
        }
        Assert.True(Open().Login("Bob_1", "pw").Ok);
    }

    // The file readable by its user only, its folder entered by its user only, also when an
    // older run left them open to others.
    [Theory]
    [InlineData(null, null)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead,
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute)]
    public void The_file_is_the_users_alone(UnixFileMode? fileBefore, UnixFileMode? folderBefore)
    {
        // Windows has no Unix file modes, so there is nothing to check there and the test passes
        // at once.
        if (OperatingSystem.IsWindows())
            return;
        if (fileBefore is { } f)
        {
            // Makes the file and folder first, closes the stores, then loosens the modes to 644
            // and 755. The row with nulls skips this and covers a newly created file.
            Open().Register("Bob_1", "pa55word");
            foreach (var s in _stores)
                s.Dispose();
            File.SetUnixFileMode(DbPath, f);
            File.SetUnixFileMode(_folder, folderBefore!.Value);
        }
        var store = Open();
        store.Register("carol", "pa55word");
        store.AddScore("carol", 3);

        // Opening and writing must leave 600 on the file and 700 on the folder, whatever they were
        // before.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DbPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder));
        Assert.Equal(1, store.CountRows("scores"));
    }

    [Fact]
    public void The_file_holds_a_salted_hash_never_the_password()
    {
        var store = Open();
        store.Register("alice", "correct horse");
        // Both accounts use the same password on purpose, so different salts must lead to
        // different hashes.
        store.Register("carol", "correct horse");
        var a = store.FindAccount("alice")!;
        var c = store.FindAccount("carol")!;
        Assert.Equal(Iterations, a.Iterations);
        Assert.NotEqual(a.Salt, c.Salt);
        Assert.NotEqual(a.Hash, c.Hash);
        // The store is closed before the file is read, and the bytes are then searched as both
        // UTF-8 and UTF-16 text.
        store.Dispose();
        var bytes = File.ReadAllBytes(DbPath);
        Assert.DoesNotContain("correct horse", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        Assert.DoesNotContain("correct horse", Encoding.Unicode.GetString(bytes), StringComparison.Ordinal);
    }

    [Fact]
    public void A_hostile_name_is_refused_and_harmless_even_past_the_check()
    {
        const string hostile = "x'; DROP TABLE scores;--";
        var store = Open();
        store.Register("bob", "pass-word");
        store.AddScore("bob", 5);

        Assert.False(store.Register(hostile, "pass-word").Ok);
        Assert.False(store.Login(hostile, "pass-word").Ok);
        // Straight to the statements, skipping the name check: the text is only ever a value.
        Assert.Null(store.FindAccount(hostile));
        // Pasted into a statement, this text would match every row and return an account, so null
        // shows it was compared as a plain name.
        Assert.Null(store.FindAccount("bob' OR '1'='1"));
        // No account has this name, so the score is refused with an exception and no row is added.
        Assert.Throws<AccountStoreException>(() => store.AddScore(hostile, 1));
        Assert.Null(store.ReadLeaderboard(hostile).Player);

        // The scores table still exists and holds just the one score posted for bob.
        Assert.Equal(1, store.CountRows("scores"));
        Assert.Equal(1, store.CountRows("accounts"));
    }

    [Fact]
    public void The_leaderboard_ranks_best_scores_and_gives_the_players_own_place()
    {
        var store = Open();
        // Twelve players get best scores from 100 to 111, more than the ten places shown.
        for (var k = 0; k < 12; k++)
        {
            store.Register($"player{k:00}", "pass-word");
            store.AddScore($"player{k:00}", 100 + k);
        }
        store.AddScore("player00", 50);      // a worse score does not move a player
        store.Register("late", "pass-word");
        store.AddScore("late", 111);         // ties with player11, who got there first
        store.AddScore("player03", 500);

        // player01 is chosen because it falls outside the top ten. Ahead of its 101 are player03
        // with 500, player11 and late with 111, player10 down to player04, and player02 with 102,
        // eleven in all, so its place is 12 of 13.
        var board = store.ReadLeaderboard("player01");

        Assert.Equal(10, board.Top.Count);
        Assert.Equal(new LeaderboardEntry(1, "player03", 500), board.Top[0]);
        Assert.Equal(new LeaderboardEntry(2, "player11", 111), board.Top[1]);
        Assert.Equal(new LeaderboardEntry(3, "late", 111), board.Top[2]);
        Assert.Equal(Enumerable.Range(1, 10), board.Top.Select(e => e.Rank));
        Assert.Equal(new LeaderboardEntry(12, "player01", 101), board.Player);
        Assert.Equal(13, board.Players);
        Assert.Null(store.ReadLeaderboard("nobody").Player);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_a_new_store_started()
    {
        Directory.CreateDirectory(_folder);
        // 6600 bytes of plain text, which SQLite cannot read as a database.
        var garbage = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a database at all ", 300)));
        File.WriteAllBytes(DbPath, garbage);

        var store = Open();
        var r = store.Register("bob", "pass-word");

        Assert.True(r.Ok);
        // The damaged file is kept byte for byte under a new name, so nothing in it is lost when
        // the new store starts.
        Assert.Equal(garbage, File.ReadAllBytes(DbPath + ".damaged"));
        Assert.Contains(_log, l => l.Contains("damaged", StringComparison.Ordinal) && l.Contains(DbPath + ".damaged", StringComparison.Ordinal));
        Assert.Contains("set aside", store.TakeNotice(), StringComparison.Ordinal);
        // The notice is handed out once; taking it clears it.
        Assert.Null(store.TakeNotice());
        Assert.True(Open().Login("bob", "pass-word").Ok);
    }

    [Fact]
    public void A_second_damage_keeps_the_first_damaged_file_too()
    {
        Directory.CreateDirectory(_folder);
        // The .damaged name is already in use, so the newer file must get a number instead of
        // replacing the older one.
        File.WriteAllText(DbPath + ".damaged", "older");
        File.WriteAllText(DbPath, "newer garbage that is long enough to not be a header");

        Assert.True(Open().Register("bob", "pass-word").Ok);

        Assert.Equal("older", File.ReadAllText(DbPath + ".damaged"));
        Assert.StartsWith("newer", File.ReadAllText(DbPath + ".damaged-2"), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unwritable_folder_gives_a_message_and_a_log_line()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        // The parent of this path is a file, so the folder cannot be created whatever rights the
        // user has. Creating the store does not fail; the error comes with the first operation.
        var store = Open(Path.Combine(blocker, "portal.db"));

        var e = Assert.Throws<AccountStoreException>(() => store.Register("bob", "pass-word"));

        Assert.Contains("not writable", e.Message, StringComparison.Ordinal);
        Assert.Single(_log);
        Assert.Contains("could not register", _log[0], StringComparison.Ordinal);
        // The file in the way must be left as it was, not moved aside as if it were a damaged
        // database.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_store_locked_by_another_program_gives_a_message_and_keeps_what_it_had()
    {
        var store = Open();
        store.Register("bob", "pass-word");
        store.Dispose();
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // The transaction is left open, so the lock holds until the connection is disposed at
            // the end of the block. A wait of one second keeps the test short.
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();
            var locked = new AccountStore(DbPath, Iterations, _log.Add, busySeconds: 1);
            _stores.Add(locked);

            var e = Assert.Throws<AccountStoreException>(() => locked.AddScore("bob", 5));

            Assert.Equal("The account store is in use by another program. Try again.", e.Message);
            Assert.Contains(_log, l => l.StartsWith("portal: could not post a score", StringComparison.Ordinal));
        }
        // A locked file must not be mistaken for a damaged one and moved away.
        Assert.False(File.Exists(DbPath + ".damaged"));
        var after = Open();
        Assert.True(after.Login("bob", "pass-word").Ok);
        after.AddScore("bob", 5);
        // One row means the score refused during the lock was not stored later; only the second
        // attempt counts.
        Assert.Equal(1, after.CountRows("scores"));
    }

    [Fact]
    public void Without_a_path_the_store_lives_in_memory()
    {
        // A null path means no file at all, so registering, scoring and ranking go through the
        // same store object.
        var store = new AccountStore(null, Iterations, _log.Add);
        _stores.Add(store);
        Assert.True(store.Register("bob", "pass-word").Ok);
        store.AddScore("bob", 3);
        Assert.Equal(new LeaderboardEntry(1, "bob", 3), store.ReadLeaderboard("bob").Player);
        Assert.Equal("memory", store.Location);
    }

    public void Dispose()
    {
        // Stores are closed first because Windows will not delete a file that is still open. The
        // folder may not exist, for example after the in-memory test.
        foreach (var s in _stores)
            s.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
