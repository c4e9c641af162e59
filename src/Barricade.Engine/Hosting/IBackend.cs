using Barricade.Engine.Audio;
using Barricade.Engine.Input;
using Barricade.Engine.Scene;
using Barricade.Engine.Services;

namespace Barricade.Engine.Hosting;

/// <summary>
/// What the host needs from a window (or from nothing, headless): the screen size, raw input,
/// audio, a way to open addresses, and presenting the scene and its GUI draw list.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Screen width in pixels now.</summary>
    int ScreenWidth { get; }

    /// <summary>Screen height in pixels now.</summary>
    int ScreenHeight { get; }

    /// <summary>Where sounds play.</summary>
    IAudioBackend Audio { get; }

    /// <summary>Opens checked addresses in the system browser.</summary>
    IUrlLauncher UrlLauncher { get; }

    /// <summary>True once the user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Called once when the host is ready, before the first frame.</summary>
    void Attach(World world);

    /// <summary>Writes this frame's raw keys, mouse and touches into the input state.</summary>
    void SampleInput(InputState input);

    /// <summary>Draws the scene and the GUI draw list of this frame.</summary>
    void Present(World world);

    /// <summary>Real seconds since the backend started, for pacing the loop.</summary>
    double RealTime { get; }
}
