using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Scene;
using Barricade.Game.Combat;
using Barricade.Game.Content;

namespace Barricade.Game.Hud;

/// <summary>
/// A red arc on a ring around the crosshair, on the side the blow came from (top: ahead, right:
/// from the right, bottom: from behind), fading over a second. The arc follows the player's
/// turning, since it points at where the striker stood.
/// </summary>
public sealed class DamageDirectionLayer : HudLayer
{
    public const float ShowSeconds = 1.2f;
    private const int MaxShown = 8;

    private readonly List<(Vector3 from, float left)> _blows = new();
    private SceneObject? _player;

    protected override void OnStart()
    {
        base.OnStart();
        _player = Feedback?.Owner;
    }

    protected override void OnPlayerStruck(Vector3 from)
    {
        if (_blows.Count == MaxShown)
            _blows.RemoveAt(0);
        _blows.Add((from, ShowSeconds));
    }

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        for (var i = _blows.Count - 1; i >= 0; i--)
        {
            var left = _blows[i].left - dt;
            if (left <= 0f)
                _blows.RemoveAt(i);
            else
                _blows[i] = (_blows[i].from, left);
        }
    }

    /// <summary>
    /// The screen angle of a blow from <paramref name="from"/> for a player at <paramref name="at"/>
    /// facing <paramref name="forward"/>: 0 straight ahead, π/2 from the right, ±π from behind.
    /// </summary>
    public static float ScreenAngle(Vector3 at, Vector3 forward, Vector3 from)
    {
        var f = new Vector2(forward.X, forward.Z);
        var to = new Vector2(from.X - at.X, from.Z - at.Z);
        if (f.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f)
            return 0f;
        f = Vector2.Normalize(f);
        // the player's right on the ground, in the game's left-handed frame (+Z ahead, +X right)
        var right = new Vector2(f.Y, -f.X);
        return MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, f));
    }

    // The arc of one blow: where the striker stands now, seen from the player's facing; its
    // rectangle, screen angle and opacity.
    private (Rect rect, float angle, float alpha) Arc(int i, int w, int h)
    {
        var (from, left) = _blows[i];
        var shorter = MathF.Min(w, h);
        var radius = shorter * 0.26f;
        var size = shorter * 0.2f;
        var angle = ScreenAngle(_player!.Position, _player.Forward, from);
        var cx = w / 2 + MathF.Sin(angle) * radius;
        var cy = h / 2 - MathF.Cos(angle) * radius;
        return (new Rect(cx - size / 2, cy - size / 2, size, size), angle, Math.Clamp(left / ShowSeconds * 1.5f, 0f, 1f));
    }

    protected override void OnGui(GuiPass gui)
    {
        if (_blows.Count == 0 || !FightShown || !HudLayerSwitches.DamageDirection(World.Prefs))
            return;
        if (_player is null || _player.IsDestroyed)
            return;
        gui.Depth = LayerDepth;
        for (var i = 0; i < _blows.Count; i++)
        {
            var (rect, angle, alpha) = Arc(i, gui.ScreenWidth, gui.ScreenHeight);
            gui.Color = Color.White.WithAlpha(alpha);
            gui.DrawTexture(rect, FeedbackArt.DamageArc(angle));
        }
        gui.Color = Color.White;
    }
}
