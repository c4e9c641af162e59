using Barricade.Engine.Gui;
using Barricade.Game.Ads;
using Barricade.Game.Core;
using Barricade.Game.Zombies;

namespace Barricade.Game.Hud;

/// <summary>
/// The wave the spawner is in, at the top right under the kill counter, and a short banner in
/// the upper middle of the screen when a new wave starts.
/// </summary>
public sealed class WaveCounterLayer : HudLayer
{
    public const float BannerSeconds = 2.5f;

    private static readonly TextStyle CounterStyle = new() { FontSize = 22, Alignment = TextAnchor.UpperRight, Color = new Color(1f, 0.9f, 0.7f), Bold = true };
    private static readonly TextStyle BannerStyle = new() { FontSize = 48, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.35f, 0.2f), Bold = true };

    private readonly ScaledStyle _counter = new(CounterStyle);
    private readonly ScaledStyle _banner = new(BannerStyle);
    private zombie_spawner? _spawner;
    private int _wave;
    private float _bannerLeft;
    // Made when the wave changes, not every frame.
    private string _counterText = "";
    private string _bannerText = "";

    /// <summary>The counter's text, e.g. "Wave 3" (empty before the spawner has started).</summary>
    public string CounterText => _counterText;

    /// <summary>The banner's text while it shows, else null.</summary>
    public string? BannerText => _bannerLeft > 0f ? _bannerText : null;

    protected override void OnFrame()
    {
        _spawner ??= SceneLookups.FindOnRoots<zombie_spawner>(World);
        if (_bannerLeft > 0f)
            _bannerLeft -= World.Time.DeltaTime;
        var wave = _spawner is { Owner.IsDestroyed: false } s ? s.Wave : 0;
        if (wave > _wave)
            _bannerLeft = BannerSeconds;
        if (wave != _wave)
        {
            _wave = wave;
            _counterText = wave >= 1 ? "Wave " + wave : "";
            _bannerText = "WAVE " + wave;
        }
    }

    protected override void OnGui(GuiPass gui)
    {
        if (_wave < 1 || !FightShown || !HudLayerSwitches.WaveCounter(World.Prefs))
            return;
        gui.Depth = LayerDepth;
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        var counter = _counter.At(h * 0.034f);
        // below the top bars (7% of the height, under the ad banner) and the kill counter beside them
        var top = BannerSpace.Top(World, gui.ScreenHeight);
        ShadowedLabel(gui, new Rect(0f, top + h * 0.08f, w - w * 0.01f, h * 0.06f), CounterText, counter.Text, counter.Shadow);
        if (_bannerLeft <= 0f)
            return;
        // fades in over the first fifth and out over the last third
        var t = 1f - _bannerLeft / BannerSeconds;
        var alpha = Math.Clamp(MathF.Min(t * 5f, _bannerLeft / (BannerSeconds / 3f)), 0f, 1f);
        var banner = _banner.At(MathF.Min(w, h) * 0.1f);
        gui.Color = Color.White.WithAlpha(alpha);
        ShadowedLabel(gui, new Rect(0f, h * 0.2f, w, h * 0.14f), _bannerText, banner.Text, banner.Shadow);
        gui.Color = Color.White;
    }
}
