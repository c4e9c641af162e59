using Barricade.Engine.Gui;

namespace Barricade.Platform.PortalPlugin;

/// <summary>A panel that only tells something (a score that could not be saved) and closes.</summary>
public sealed class NoticePanel : PortalPanel
{
    public string Heading { get; set; } = "Portal";

    protected override string Title => Heading;

    protected override void LayoutControls(float w, float h)
    {
    }

    protected override void DrawControls(GuiPass gui) => DrawMessage(gui, Row(0.15f, 0.3f));
}
