using Barricade.Engine.Audio;
using Barricade.Engine.Input;
using Barricade.Engine.Platform;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Hosting;

/// <summary>
/// What the host needs from a window (or from nothing, headless): the screen size, raw input,
/// audio, a way to open addresses, and presenting the scene and its GUI draw list.
/// </summary>
public interface IBackend : IDisposable
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    IAudioBackend Audio { get; }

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
