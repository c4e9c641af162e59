/*
 * Loads every scene registration into a headless host's world and expects the error log to stay
 * empty.
 */
using Barricade.Engine.Hosting;
using Barricade.Game.Scenes;

namespace Barricade.Game.Tests;

public class SceneRegistryTests
{
    [Fact]
    public void Registering_the_scenes_leaves_the_log_clean()
    {
        using var host = GameHost.CreateHeadless();
        GameScenes.RegisterAll(host.World);
        Assert.Empty(host.Log.Errors);
    }
}
