using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Game.Content;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Engine;

/// <summary>
/// The mixer on the sound card's thread: one 1,024-frame block (23 ms of sound) with the fight
/// music, five shots and a crowd of groaning zombies whose voices move every block, six heard.
/// A block must take far less than the 23 ms it plays for.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    private readonly float[] _block = new float[1024 * 2];
    private AudioMixer _mixer = null!;
    private int[] _groans = [];
    private Vector3[] _places = [];
    private int _frame;

    [Params(20, 300)]
    public int Groans { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContent.Shared;
        _mixer = new AudioMixer();
        _mixer.SetVoiceLimit(SoundFactory.AmbientGroanGroup, 6);
        _mixer.SetListener(Vector3.Zero, Vector3.UnitZ);
        _mixer.Play(content.FightMusic, new VoiceSettings(0.8f, Loop: true));
        _groans = new int[Groans];
        _places = new Vector3[Groans];
        for (var i = 0; i < Groans; i++)
        {
            var angle = i * 2.4f;
            _places[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (1.5f + i % 9);
            var clip = content.AmbientGroans[i % content.AmbientGroans.Count];
            _groans[i] = _mixer.Play(clip, new VoiceSettings(1f, _places[i], Loop: true, Pitch: 0.95f + 0.01f * (i % 10)));
        }
        foreach (var weapon in content.Weapons.Values.Take(5))
            _mixer.Play(weapon.Shot, new VoiceSettings(1f) { StartAt = 0f });
    }

    [Benchmark]
    public float RenderBlock()
    {
        // The crowd shuffles: every voice moves a little, as the zombies do between frames.
        _frame++;
        for (var i = 0; i < _groans.Length; i++)
            _mixer.SetVoicePosition(_groans[i], _places[i] + new Vector3(0.01f * (_frame % 50), 0, 0));
        _mixer.Render(_block);
        return _block[^1];
    }
}
