using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Tests.Kits;

/// <summary>Stands in for the weapon controller: keeps health and coins, reports them every step, sells kits.</summary>
public sealed class PlayerStandIn : Component
{
    public int hp = 100;
    public int coins;
    public int kitsBought;
    public bool keepHealthOnBuy;

    protected override void OnFixedStep()
    {
        var camera = World.Find("FirstPersonCharacter");
        camera?.SendMessage("set_coins", coins, required: false);
        camera?.SendMessage("set_hp", hp, required: false);
    }

    public void buy_kit()
    {
        kitsBought++;
        if (!keepHealthOnBuy)
            hp = 100;
        coins -= 100;
    }
}

/// <summary>The end-of-game flag under the class name the game looks it up by.</summary>
public sealed class button_submit_s : Component, IEndOfGameFlag
{
    public int now { get; set; }
}

/// <summary>A prompt text element.</summary>
public sealed class PromptText : Component, ITextElement
{
    public string Text { get; set; } = "";
}
