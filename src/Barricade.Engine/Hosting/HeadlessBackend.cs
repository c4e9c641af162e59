using Barricade.Engine.Audio;
using Barricade.Engine.Input;
using Barricade.Engine.Platform;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Hosting;

/// <summary>
/// A backend without a window: a fixed screen size, recorded sounds and addresses, and no
/// drawing beyond counting frames. It never loads a native library.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly HeadlessAudio _audio = new();
    private readonly RecordingUrlLauncher _launcher = new();

    public HeadlessBackend(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public IAudioBackend Audio => _audio;

    public HeadlessAudio HeadlessAudio => _audio;

    public IUrlLauncher UrlLauncher => _launcher;

    public RecordingUrlLauncher Launcher => _launcher;

    public bool CloseRequested => false;

    public int PresentedFrames { get; private set; }

    public double RealTime => 0;

    public void Attach(World world)
    {
    }

    public void SampleInput(InputState input)
    {
    }

    public void Present(World world)
    {
        _audio.Frame = world.Time.FrameCount;
        PresentedFrames++;
    }

    public void Dispose()
    {
    }
}
