namespace Barricade.Leaderboard.Data;

/// <summary>A writer's turn on the database; disposing it lets the next writer in.</summary>
public readonly struct WriterTurn(SemaphoreSlim? gate) : IDisposable
{
    public void Dispose() => gate?.Release();
}
