namespace Barricade.Engine.Services;

/// <summary>Hands an already checked address to whatever shows web pages.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens the address; throws (Win32Exception, InvalidOperationException, IOException) when nothing can show it.</summary>
    void Launch(Uri address);
}
