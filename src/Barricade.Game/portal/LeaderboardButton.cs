using Barricade.Engine.Gui;
using Barricade.Game.Menus;

namespace Barricade.Game.Portal;

/// <summary>
/// The title screen's way to the portal leaderboard: a button under the account-service logo
/// that asks the plugin to show the board. It rests while the settings panel is open.
/// </summary>
public sealed class LeaderboardButton : FadingTextureButton
{
    /// <summary>The right column, under the account-service logo.</summary>
    public static Rect Layout(float w, float h) => new(0.7799971f * w, 0.83f * h, 0.2060001f * w, 0.11f * h);

    protected override Rect StartRect(float w, float h) => Layout(w, h);

    protected override bool GuardPasses() => World.Find(PortalNames.OpenSettings) is null;

    public override void press() => PortalSend.To(World, PortalNames.Plugin, PortalNames.Leaderboard);
}
