namespace Barricade.Engine.Raylib.Tests;

public class RenderQualityTests
{
    [Fact]
    public void Higher_quality_levels_never_draw_less()
    {
        var levels = Enumerable.Range(0, 3).Select(RenderQuality.ForLevel).ToArray();
        for (var i = 1; i < levels.Length; i++)
        {
            Assert.True(levels[i].PointLights >= levels[i - 1].PointLights);
            Assert.True(levels[i].DrawDistance > levels[i - 1].DrawDistance);
            Assert.True(levels[i].ResolutionScale >= levels[i - 1].ResolutionScale);
        }
        Assert.Equal(levels[2], RenderQuality.ForLevel(9));
        Assert.Equal(levels[0], RenderQuality.ForLevel(-1));
    }
}
