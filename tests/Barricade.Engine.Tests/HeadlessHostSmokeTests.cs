/*
 * Runs three frames on a headless host with no scene loaded and expects a frame count of 3.
 */
using Barricade.Engine.Hosting;

namespace Barricade.Engine.Tests;

public class HeadlessHostSmokeTests
{
    [Fact]
    public void A_headless_host_runs_frames_without_a_scene()
    {
        using var host = GameHost.CreateHeadless();
        host.RunFrames(3);
        Assert.Equal(3, host.Time.FrameCount);
    }
}
