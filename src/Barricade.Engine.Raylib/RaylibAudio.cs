using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Barricade.Engine.Audio;
using Barricade.Engine.Diagnostics;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Sends the game's mixer to the sound card through one raylib stream: the card's thread asks for
/// frames and the mixer renders them. Without an audio device the mixer still runs its voices on
/// the frame clock, silently, after one log line.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // The card's thread reaches the mixer through this; one device per process.
    private static AudioMixer? s_output;
    private static GameLog? s_log;

    private readonly bool _ready;
    private readonly Rl.AudioStream _stream;
    private double _carry;

    public RaylibAudio(GameLog log)
    {
        Mixer = new AudioMixer(Environment.TickCount);
        AlsaQuiet.Install();
        PulseLatency.Request();
        // raylib's own warnings about a missing device repeat what the one line below says.
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Error);
        Rl.Raylib.InitAudioDevice();
        _ready = Rl.Raylib.IsAudioDeviceReady();
        if (_ready)
        {
            _stream = Rl.Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            _ready = Rl.Raylib.IsAudioStreamValid(_stream);
        }
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        if (!_ready)
        {
            log.Write("audio: no audio device could be opened; the game runs silently");
            return;
        }
        s_output = Mixer;
        s_log = log;
        Rl.Raylib.SetAudioStreamCallback(_stream, &Fill);
        Rl.Raylib.PlayAudioStream(_stream);
    }

    public AudioMixer Mixer { get; }

    public void Update(float realDeltaTime)
    {
        if (_ready)
            return;
        _carry += realDeltaTime * AudioMixer.SampleRate;
        var frames = (int)_carry;
        _carry -= frames;
        Mixer.Advance(frames);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* data, uint frames)
    {
        var output = new Span<float>(data, (int)frames * 2);
        try
        {
            if (s_output is { } mixer)
                mixer.Render(output);
            else
                output.Clear();
        }
        catch (Exception e)
        {
            // An exception must not cross into the sound card's thread; play silence instead.
            output.Clear();
            s_output = null;
            s_log?.Write("audio: the mixer failed and the game goes silent: " + e.Message);
        }
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        // Fade out before the stream stops, so quitting does not click.
        Mixer.MasterVolume = 0f;
        Thread.Sleep(60);
        Rl.Raylib.StopAudioStream(_stream);
        s_output = null;
        Rl.Raylib.UnloadAudioStream(_stream);
        Rl.Raylib.CloseAudioDevice();
        s_log = null;
    }
}
