namespace Barricade.Engine.Platform;

/// <summary>A launcher that only remembers what it was asked to open (headless runs).</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<Uri> _launched = new();

    public IReadOnlyList<Uri> Launched => _launched;

    public void Launch(Uri address) => _launched.Add(address);
}
