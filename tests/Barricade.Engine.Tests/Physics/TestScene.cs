using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests.Physics;

/// <summary>A headless host with one scene made by the test.</summary>
internal static class TestScene
{
    public static GameHost Load(Action<World> build)
    {
        var host = GameHost.CreateHeadless();
        host.RegisterScene("test", build);
        host.LoadScene("test");
        return host;
    }
}
