namespace Barricade.Engine.Platform;

/// <summary>Hands an already checked address to whatever shows web pages.</summary>
public interface IUrlLauncher
{
    void Launch(Uri address);
}
