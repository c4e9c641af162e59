using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Game.Combat;
using Barricade.Game.Content;

namespace Barricade.Game.Hud;

/// <summary>
/// A marker at the crosshair when a pellet hurts a zombie: white for a hit, larger and red for a
/// kill, with a gold ring for a head shot. The pellets of one shot make one marker, of the
/// strongest kind among them.
/// </summary>
public sealed class HitMarkerLayer : HudLayer
{
    /// <summary>Seconds a marker shows for a hit and for a kill.</summary>
    public const float HitSeconds = 0.22f;
    public const float KillSeconds = 0.4f;

    private bool _kill;
    private bool _head;
    private float _left;
    private long _frame = -1;

    /// <summary>The marker's texture while one shows, else null.</summary>
    public Texture2D? Showing => _left > 0f ? FeedbackArt.HitMarker(_kill, _head) : null;

    protected override void OnZombieHit(ZombieHit hit)
    {
        var frame = World.Time.FrameCount;
        if (frame != _frame || _left <= 0f)
        {
            _kill = false;
            _head = false;
        }
        _frame = frame;
        _kill |= hit.Killed;
        _head |= hit.HeadShot;
        _left = _kill ? KillSeconds : HitSeconds;
    }

    protected override void OnFrame()
    {
        if (_left > 0f && World.Time.FrameCount != _frame)
            _left -= World.Time.DeltaTime;
    }

    protected override void OnGui(GuiPass gui)
    {
        var marker = Showing;
        if (marker is null || !FightShown || !HudLayerSwitches.HitMarkers(World.Prefs))
            return;
        gui.Depth = LayerDepth;
        var size = Shorter(gui) * (_kill ? 0.09f : 0.065f);
        var total = _kill ? KillSeconds : HitSeconds;
        // a short pop: drawn a little larger at first, then settling while it fades
        var t = 1f - _left / total;
        size *= 1.25f - 0.25f * MathF.Min(1f, t * 4f);
        gui.Color = Color.White.WithAlpha(Math.Clamp(_left / total * 1.6f, 0f, 1f));
        gui.DrawTexture(new Rect(gui.ScreenWidth / 2 - size / 2, gui.ScreenHeight / 2 - size / 2, size, size), marker);
        gui.Color = Color.White;
    }
}
