using Barricade.Engine.Audio;
using Barricade.Engine.Input;
using Barricade.Engine.Scene;
using Barricade.Engine.Services;

namespace Barricade.Engine.Hosting;

/// <summary>
/// A backend without a window: a fixed screen size, recorded sounds and addresses, and no
/// drawing beyond counting frames. It never loads a native library.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly HeadlessAudio _audio = new();
    private readonly RecordingUrlLauncher _launcher = new();

    /// <summary>A screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public HeadlessBackend(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <inheritdoc />
    public int ScreenWidth { get; set; }

    /// <inheritdoc />
    public int ScreenHeight { get; set; }

    /// <inheritdoc />
    public IAudioBackend Audio => _audio;

    /// <summary>The audio stand-in, with the sounds played so far.</summary>
    public HeadlessAudio HeadlessAudio => _audio;

    /// <inheritdoc />
    public IUrlLauncher UrlLauncher => _launcher;

    /// <summary>The launcher stand-in, with the addresses opened so far.</summary>
    public RecordingUrlLauncher Launcher => _launcher;

    /// <summary>Never: nobody can close a window that is not there.</summary>
    public bool CloseRequested => false;

    /// <summary>Frames presented so far.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>Always 0: headless frames take the options' fixed frame time instead.</summary>
    public double RealTime => 0;

    /// <inheritdoc />
    public void Attach(World world)
    {
    }

    /// <inheritdoc />
    public void SampleInput(InputState input)
    {
    }

    /// <inheritdoc />
    public void Present(World world)
    {
        _audio.Frame = world.Time.FrameCount;
        PresentedFrames++;
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
