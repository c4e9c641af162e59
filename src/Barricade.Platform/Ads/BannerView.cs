using Barricade.Engine.Gui;
using Barricade.Engine.Scene;

namespace Barricade.Platform.Ads;

/// <summary>
/// A banner strip for one ad unit at the top or bottom of the screen. It exists from creation,
/// shows once its load has finished, survives scene loads and stays until destroyed.
/// </summary>
public sealed class BannerView
{
    private readonly AdsSdk _sdk;
    private readonly object _gate = new();
    private readonly SceneObject _strip;
    private readonly AdLoadSlot _load = new();
    private bool _loaded;
    private bool _destroyed;

    internal BannerView(AdsSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        var world = sdk.World;
        _strip = world.CreateObject("HouseAdBanner");
        world.KeepOnLoad(_strip);
        _strip.AddComponent(new BannerStrip { Banner = this });
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded
    {
        get
        {
            lock (_gate)
                return _loaded && !_destroyed;
        }
    }

    public bool IsDestroyed
    {
        get
        {
            lock (_gate)
                return _destroyed;
        }
    }

    /// <summary>Starts loading; the strip shows when the load finishes. A running load is dropped.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        CancellationTokenSource cts;
        lock (_gate)
        {
            if (_destroyed)
                return;
            cts = _load.Begin();
        }
        _sdk.BeginLoad(new AdLoadJob(AdUnitId, AdFormat.Banner, request, cts.Token, filled => Finished(cts, filled)));
    }

    // Runs on the loader's thread. A banner that fails keeps showing what it had.
    private void Finished(CancellationTokenSource load, bool filled)
    {
        lock (_gate)
        {
            if (_load.IsCurrent(load) && !_destroyed && filled)
                _loaded = true;
        }
    }

    public float GetWidthInPixels() => Size.WidthFor(_sdk.World.ScreenWidth);

    public float GetHeightInPixels() => Size.HeightFor(_sdk.World.ScreenHeight);

    /// <summary>The strip's rectangle on a screen of the given size (GUI coordinates).</summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        float w = Size.WidthFor(screenWidth);
        float h = Size.HeightFor(screenHeight);
        var x = (screenWidth - w) / 2f;
        var y = Position == AdPosition.Top ? 0f : screenHeight - h;
        return new Rect(x, y, w, h);
    }

    /// <summary>Removes the banner from the screen for good.</summary>
    public void Destroy()
    {
        lock (_gate)
        {
            if (_destroyed)
                return;
            _destroyed = true;
            _load.Cancel();
        }
        _sdk.World.Destroy(_strip);
        _sdk.Forget(this);
    }
}
