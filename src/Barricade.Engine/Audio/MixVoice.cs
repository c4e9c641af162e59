using System.Numerics;

namespace Barricade.Engine.Audio;

/// <summary>One voice in the mixer: where it is in its clip, its fades and its current gains.</summary>
internal sealed class MixVoice
{
    public int Id;
    public AudioClip Clip = null!;
    public float[] Samples = [];
    public double Pos;
    public double Step;
    public bool Loop;
    public float Volume;
    public Vector3? Position;

    /// <summary>Stopped by the game: fading out, no longer reported as playing.</summary>
    public bool Stopping;

    /// <summary>The start and stop fade, 0 to 1, and its change per sample.</summary>
    public float Env;
    public float EnvStep;

    /// <summary>Gains from distance and side, the ones aimed at and the ones applied now (-1 before the first).</summary>
    public float TargetL;
    public float TargetR;
    public float CurL;
    public float CurR;

    /// <summary>The voice group's share: 1 while among the heard, 0 when capped (-1 before the first ranking).</summary>
    public float Aud;
    public float AudTarget;

    public float Loudness;
    public float Distance;

    public void Start(int id, AudioClip clip, in VoiceSettings settings, double start, double step)
    {
        Id = id;
        Clip = clip;
        Samples = clip.Samples;
        Pos = start;
        Step = step;
        Loop = settings.Loop;
        Volume = Math.Max(0f, settings.Volume);
        Position = settings.Position;
        Stopping = false;
        CurL = -1f;
        CurR = -1f;
        Aud = -1f;
        AudTarget = 1f;
        Loudness = 0f;
        Distance = 0f;
    }
}
