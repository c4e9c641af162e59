namespace Barricade.Game.Tests.Arena;

public class RecoilTests
{
    // Fires the ak47 in the arena: one press of "Attack" every `gap` seconds, then lets the kick
    // settle; returns how far the view climbed, in degrees.
    private static float Climb(double frameTime, int shots, float backKick, double gap = 0.2)
    {
        using var arena = new RealArena(frameTime: frameTime);
        var ak = arena.TakeUp("ak47");
        ak.backKick = backKick;
        var look = arena.Controller.Look;
        var start = look.Pitch;
        var framesPerGap = (int)Math.Round(gap / frameTime);
        for (var i = 0; i < shots; i++)
        {
            var magazine = ak.clipSize;
            arena.Host.Input.PressButton("Attack");
            arena.Host.RunFrames(framesPerGap);
            Assert.Equal(magazine - 1, ak.clipSize);
        }
        arena.Host.RunFrames((int)Math.Round(0.5 / frameTime));
        Assert.Equal(0f, look.kick);
        return look.Pitch - start;
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 10)]
    public void Twenty_ak47_shots_climb_the_same_at_any_frame_rate(double frameTime)
    {
        // 2.8 degrees a shot for a kick of 1.2 at 60 frames a second: 56 in all.
        var climb = Climb(frameTime, shots: 20, backKick: 1.2f);
        Assert.InRange(climb, 56f * 0.98f, 56f * 1.02f);
    }

    [Fact]
    public void One_shot_of_kick_1_climbs_1_8_degrees_at_60_frames_a_second()
    {
        Assert.Equal(1.8f, Climb(1.0 / 60, shots: 1, backKick: 1f), 4);
    }
}
