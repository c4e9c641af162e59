/*
 * Checks that the log of started sounds drops its oldest entries once it is bounded, while the
 * newest stay in order without gaps.
 */
using Barricade.Engine.Audio;

namespace Barricade.Engine.Tests.Audio;

public class HeadlessAudioTests
{
    [Fact]
    public void The_record_of_started_sounds_keeps_the_latest_and_stays_bounded()
    {
        var audio = new HeadlessAudio { MaxPlayed = 20 };
        var clip = new AudioClip("tick", new float[64]);
        for (var i = 0; i < 45; i++)
        {
            audio.Frame = i;
            audio.Mixer.Play(clip, new VoiceSettings());
            audio.Mixer.Advance(128);
        }
        Assert.InRange(audio.Played.Count, 1, 20);
        // In order, the newest last, nothing lost between the oldest kept and the newest.
        Assert.Equal(44, audio.Played[^1].Frame);
        // The expected frames end at 44 and depend on how many were kept: with 20 entries they are
        // 25 to 44.
        Assert.Equal(Enumerable.Range(45 - audio.Played.Count, audio.Played.Count).Select(f => (long)f), audio.Played.Select(p => p.Frame));
    }
}
