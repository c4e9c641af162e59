/*
 * Checks that playing sources pass their objects' positions on to the mixer, and that the audio
 * world follows a source only while it plays and exists. Two looping sources share a voice group
 * limited to one, so which of them is audible shows whose position the mixer holds as nearest.
 * Frames must run after each change before the counts and fades are read.
 */
using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Physics;

namespace Barricade.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Playing_sources_follow_their_objects_and_leave_the_list_when_stopped_or_destroyed()
    {
        var clip = new AudioClip("groan", [.. Enumerable.Range(0, AudioMixer.SampleRate).Select(i => i % 200 < 100 ? 0.5f : -0.5f)]) { VoiceGroup = "groan" };
        SceneObject? a = null, b = null;
        using var host = TestScene.Load(w =>
        {
            w.CreateObject("ears").AddComponent<AudioListener>();
            a = w.CreateObject("a");
            a.Position = new Vector3(0, 0, 2);
            b = w.CreateObject("b");
            b.Position = new Vector3(0, 0, 20);
            foreach (var o in new[] { a, b })
            {
                var s = o.AddComponent<AudioSource>();
                (s.Clip, s.Loop, s.PlayOnLoad) = (clip, true, true);
            }
        });
        var audio = host.World.Audio;
        audio.SetVoiceLimit("groan", 1);
        var (sa, sb) = (a!.GetComponent<AudioSource>()!, b!.GetComponent<AudioSource>()!);
        host.RunFrames(60);
        // Both are followed although only one is heard: the silent one must keep reporting its
        // position to be able to win the place back.
        Assert.Equal(2, audio.FollowingCount);
        Assert.Equal((1f, 0f), (audio.Mixer.Audibility(sa.Voice), audio.Mixer.Audibility(sb.Voice)));

        // The far one walks up close and the near one away: the nearest is heard.
        b.Position = new Vector3(0, 0, 1);
        a.Position = new Vector3(0, 0, 30);
        host.RunFrames(60);
        Assert.Equal((0f, 1f), (audio.Mixer.Audibility(sa.Voice), audio.Mixer.Audibility(sb.Voice)));
        sa.Stop();
        // The followed list is brought up to date as frames run, so the count is read after one.
        host.RunFrame();
        Assert.Equal(1, audio.FollowingCount);
        Assert.True(sb.IsPlaying);
        host.Scene.Destroy(b);
        host.RunFrames(2);
        Assert.Equal(0, audio.FollowingCount);
        // Played again, it is followed again.
        sa.Play();
        host.RunFrame();
        Assert.Equal(1, audio.FollowingCount);
    }
}
