using System.Numerics;
using Barricade.Engine.Audio;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Engine;

/// <summary>
/// A frame's followed sounds moved on the game thread: 300 groaning zombies' voices, each under its
/// own hold of the mixer's lock against all of them under one. With <see cref="SoundThread"/> a
/// thread renders 1,024-frame blocks with 5 ms between them, as a sound card's does (more often),
/// holding the same lock while it mixes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FollowedVoicesBench
{
    private const int Voices = 300;
    private readonly int[] _voices = new int[Voices];
    private readonly Vector3[] _places = new Vector3[Voices];
    private readonly Vector3[] _moved = new Vector3[Voices];
    private readonly bool[] _playing = new bool[Voices];
    private AudioMixer _mixer = null!;
    private Thread? _card;
    private volatile bool _stop;
    private int _frame;

    [Params(false, true)]
    public bool SoundThread { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        _mixer.SetVoiceLimit("groan", 6);
        _mixer.SetListener(Vector3.Zero, Vector3.UnitZ);
        var rng = new Random(5);
        var clip = new AudioClip("groan", [.. Enumerable.Range(0, AudioMixer.SampleRate).Select(_ => (float)(rng.NextDouble() - 0.5))]) { VoiceGroup = "groan" };
        for (var i = 0; i < Voices; i++)
        {
            var angle = i * 2.4f;
            _places[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (1.5f + i % 9);
            _voices[i] = _mixer.Play(clip, new VoiceSettings(1f, _places[i], Loop: true));
        }
        if (!SoundThread)
            return;
        _card = new Thread(() =>
        {
            var block = new float[1024 * 2];
            while (!_stop)
            {
                _mixer.Render(block);
                Thread.Sleep(5);
            }
        })
        { IsBackground = true };
        _card.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _card?.Join();
    }

    // Every voice a little further along, as the zombies walk between frames.
    private void Walk()
    {
        var step = new Vector3(0.01f * (++_frame % 50), 0, 0);
        for (var i = 0; i < Voices; i++)
            _moved[i] = _places[i] + step;
    }

    [Benchmark(Baseline = true)]
    public int OneLockEach()
    {
        Walk();
        var n = 0;
        for (var i = 0; i < Voices; i++)
        {
            if (_mixer.SetVoicePosition(_voices[i], _moved[i]))
                n++;
        }
        return n;
    }

    [Benchmark]
    public int OneLockForAll()
    {
        Walk();
        _mixer.SetVoicePositions(_voices, _moved, _playing);
        var n = 0;
        foreach (var p in _playing)
            n += p ? 1 : 0;
        return n;
    }
}
