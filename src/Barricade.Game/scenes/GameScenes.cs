using Barricade.Engine.Scene;

namespace Barricade.Game.Scenes;

/// <summary>Registers every scene of the game with a world.</summary>
public static class GameScenes
{
    public const string Menu = "zm_menu";
    public const string Arena = "zm_arena";

    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RegisterScene(Menu, MenuScene.Build);
        world.RegisterScene(Arena, ArenaScene.Build);
    }
}
