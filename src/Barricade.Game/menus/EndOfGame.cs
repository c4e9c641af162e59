using Barricade.Engine.Scene;
using Barricade.Game.Portal;

namespace Barricade.Game.Menus;

/// <summary>How the arena's menu buttons reach the end-of-game flag on "button_submit".</summary>
internal static class EndOfGame
{
    /// <summary>The submit button's component in the arena; null in any other scene or when it is missing.</summary>
    public static button_submit_s? FindFlag(World world)
    {
        if (world.SceneName != MenuNames.ArenaScene)
            return null;
        return world.Find(MenuNames.SubmitButton)?.GetComponent(MenuNames.SubmitClass) as button_submit_s;
    }

    public static bool IsSet(button_submit_s? flag) => flag is not null && flag.now == 1;
}
