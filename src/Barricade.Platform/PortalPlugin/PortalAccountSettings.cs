using Barricade.Engine.Scene;

namespace Barricade.Platform.PortalPlugin;

/// <summary>Where the portal plugin keeps its accounts and how hard it hashes passwords; registered with the world by the executable.</summary>
public sealed class PortalAccountSettings : IEngineSystem
{
    /// <summary>The production work factor of PBKDF2-SHA256 for new passwords.</summary>
    public const int DefaultHashIterations = 600_000;

    /// <summary>The SQLite file in the user's data folder; null keeps accounts in memory for this run only.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>PBKDF2 iterations for new passwords; tests lower it, players keep the default.</summary>
    public int HashIterations { get; set; } = DefaultHashIterations;

    /// <summary>Starts a login or registration off the main thread; the plugin polls the task each frame.</summary>
    public Func<Func<AccountResult>, Task<AccountResult>> StartWork { get; set; } = static work => Task.Run(work);

    /// <summary>Seconds a statement waits while another program holds the file locked.</summary>
    public int BusySeconds { get; set; } = 2;

    /// <summary>The settings registered with the world, or the defaults.</summary>
    public static PortalAccountSettings Of(World world) => world?.GetSystem<PortalAccountSettings>() ?? Defaults;

    private static readonly PortalAccountSettings Defaults = new();
}
