/*
 * Gives the PostgreSQL test classes their databases from one server shared by the whole assembly.
 * xUnit calls InitializeAsync first, which finds or starts the server and leaves the outcome in
 * AdminConnectionString or, on failure, in Unavailable. CreateDatabaseAsync reads those two to
 * create a database, skip or fail. DisposeAsync stops and deletes only a cluster that
 * StartOwnAsync recorded in _folder and _pgCtl.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

[assembly: AssemblyFixture(typeof(Barricade.Leaderboard.Tests.PostgresServer))]

namespace Barricade.Leaderboard.Tests;

/// <summary>
/// The PostgreSQL server the PostgreSQL cases run against: the one named by
/// BARRICADE_TEST_POSTGRES (CI starts it), else a throwaway cluster this fixture starts itself
/// on a free loopback port (as the postgres user when the tests run as root) and stops after.
/// When none can be had the cases skip with the reason, except under CI, where they fail.
/// </summary>
public sealed class PostgresServer : IAsyncLifetime
{
    public const string EnvironmentVariable = "BARRICADE_TEST_POSTGRES";

    /// <summary>
    /// Stays null when the server was given from outside, which is how DisposeAsync knows to leave
    /// that one alone.
    /// </summary>
    private string? _folder;
    private string? _pgCtl;
    private bool _asPostgresUser;

    /// <summary>A superuser connection string, or null.</summary>
    public string? AdminConnectionString { get; private set; }

    /// <summary>Why there is no server, when there is none.</summary>
    public string Unavailable { get; private set; } = "";

    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public async ValueTask InitializeAsync()
    {
        var given = Environment.GetEnvironmentVariable(EnvironmentVariable);
        try
        {
            AdminConnectionString = string.IsNullOrWhiteSpace(given) ? await StartOwnAsync() : given;
            // A trial connection, so that a server that cannot be reached is noticed here once and
            // not in each case.
            await using var db = new NpgsqlConnection(AdminConnectionString);
            await db.OpenAsync();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException or System.ComponentModel.Win32Exception or TimeoutException or ArgumentException)
        {
            // The string may already be set when the connection fails, and CreateDatabaseAsync
            // takes null as the sign that there is no server.
            AdminConnectionString = null;
            Unavailable = $"no PostgreSQL could be started ({e.Message.Split('\n')[0]}); the PostgreSQL cases are skipped";
            await Console.Error.WriteLineAsync(Unavailable);
        }
    }

    /// <summary>An empty database on the server; skips the case when there is no server, and fails it under CI.</summary>
    public async Task<ITestDatabase> CreateDatabaseAsync()
    {
        if (AdminConnectionString is null)
        {
            // Both asserts end the case by throwing, so the code after this block has a connection
            // string.
            Assert.False(UnderCi, "under CI the PostgreSQL cases must run: " + Unavailable);
            Assert.Skip(Unavailable);
        }
        return await PostgresTestDatabase.CreateAsync(AdminConnectionString);
    }

    private async Task<string> StartOwnAsync()
    {
        var bin = FindBin() ?? throw new InvalidOperationException($"{EnvironmentVariable} is not set and no initdb/pg_ctl is installed");
        _pgCtl = Path.Combine(bin, "pg_ctl");
        // initdb refuses to run as root, so the server programs then run as postgres. That user
        // must own the folder before initdb writes into it.
        _asPostgresUser = Environment.UserName == "root";
        _folder = Path.Combine(Path.GetTempPath(), "barricade-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        if (_asPostgresUser)
            await RunAsync("chown", ["postgres", _folder], asPostgres: false);
        var data = Path.Combine(_folder, "data");
        await RunAsync(Path.Combine(bin, "initdb"), ["-D", data, "-A", "trust", "-U", "postgres", "--no-sync", "-E", "UTF8"], _asPostgresUser);
        var port = FreePort();
        // With -w the call returns once the server accepts connections, waiting at most 30 s,
        // which fits within the 60 s of RunAsync. The socket goes into the temporary folder, and
        // fsync is off because the data is thrown away.
        await RunAsync(_pgCtl, ["-D", data, "-l", Path.Combine(_folder, "log"), "-w", "-t", "30",
            "-o", $"-c listen_addresses=127.0.0.1 -p {port} -k {_folder} -c fsync=off -c synchronous_commit=off", "start"], _asPostgresUser);
        return $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Timeout=5";
    }

    public async ValueTask DisposeAsync()
    {
        if (_folder is null || _pgCtl is null)
            return;
        // Pooled connections would otherwise outlive the server they lead to.
        NpgsqlConnection.ClearAllPools();
        try
        {
            // An immediate stop skips the orderly shutdown, as the data is deleted next. A stop
            // that fails with an exit code does not keep the folder from being deleted.
            await RunAsync(_pgCtl, ["-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop"], _asPostgresUser);
        }
        catch (InvalidOperationException)
        {
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindBin()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            // Both programs must be in the same folder, since StartOwnAsync builds both paths from
            // it.
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
                return dir;
        }
        const string debian = "/usr/lib/postgresql";
        if (!Directory.Exists(debian))
            return null;
        // Each version has its own folder with a bin inside. The folder names are compared as
        // numbers, so 10 comes before 9, and a name that is not a number counts as 0 and comes
        // last.
        return Directory.GetDirectories(debian)
            .Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")))
            .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0)
            .FirstOrDefault();
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener closes on return, so that the
        // server can bind to it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static async Task RunAsync(string program, string[] args, bool asPostgres)
    {
        var start = new ProcessStartInfo(asPostgres ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = "/",
        };
        if (asPostgres)
        {
            // The "--" ends runuser's own options, so the program's arguments are passed on to it
            // untouched.
            foreach (var a in new[] { "-u", "postgres", "--", program })
                start.ArgumentList.Add(a);
        }
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        // Both reads start before the wait: a program that filled an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed: {(await stderr).Trim()} {(await stdout).Trim()}");
    }
}
