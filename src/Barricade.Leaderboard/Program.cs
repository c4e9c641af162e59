namespace Barricade.Leaderboard;

/// <summary>The leaderboard service: <c>dotnet run --project src/Barricade.Leaderboard [-- --db "…"] [--urls …]</c>.</summary>
public sealed class Program
{
    private Program()
    {
    }

    public static void Main(string[] args) => LeaderboardApp.Build(args).Run();
}
