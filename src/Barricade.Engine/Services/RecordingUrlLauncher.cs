namespace Barricade.Engine.Services;

/// <summary>A launcher that only remembers what it was asked to open (headless runs).</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<Uri> _launched = new();

    /// <summary>The addresses asked for so far, in order.</summary>
    public IReadOnlyList<Uri> Launched => _launched;

    /// <summary>Remembers the address; opens nothing.</summary>
    public void Launch(Uri address) => _launched.Add(address);
}
