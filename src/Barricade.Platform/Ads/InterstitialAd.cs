using Barricade.Engine.Scene;

namespace Barricade.Platform.Ads;

/// <summary>
/// A full-screen advertisement for one ad unit. It loads in the background; once loaded it can be
/// shown once, and reports not loaded from then on until it is loaded again. Every call is made
/// on the main thread except the loader's completion, so the state sits behind a lock.
/// </summary>
public sealed class InterstitialAd
{
    private readonly AdsSdk _sdk;
    private readonly object _gate = new();
    private InterstitialState _state;
    private readonly AdLoadSlot _load = new();
    private SceneObject? _overlay;

    internal InterstitialAd(AdsSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId ?? "";
    }

    public string AdUnitId { get; }

    public InterstitialState State
    {
        get
        {
            lock (_gate)
                return _state;
        }
    }

    /// <summary>True once a load has finished with an ad that has not been shown yet.</summary>
    public bool IsLoaded() => State == InterstitialState.Loaded;

    public bool IsShowing => State == InterstitialState.Showing;

    /// <summary>Starts loading; a load already running is dropped. Does nothing once destroyed or while shown.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        CancellationTokenSource cts;
        lock (_gate)
        {
            if (_state is InterstitialState.Destroyed or InterstitialState.Showing)
                return;
            cts = _load.Begin();
            _state = InterstitialState.Loading;
        }
        _sdk.BeginLoad(new AdLoadJob(AdUnitId, AdFormat.Interstitial, request, cts.Token, filled => Finished(cts, filled)));
    }

    // Runs on the loader's thread.
    private void Finished(CancellationTokenSource load, bool filled)
    {
        lock (_gate)
        {
            if (!_load.IsCurrent(load) || _state != InterstitialState.Loading)
                return;
            _state = filled ? InterstitialState.Loaded : InterstitialState.FailedToLoad;
        }
    }

    /// <summary>Shows the loaded ad over everything; does nothing when it is not loaded.</summary>
    public void Show()
    {
        lock (_gate)
        {
            if (_state != InterstitialState.Loaded)
                return;
            _state = InterstitialState.Showing;
        }
        var world = _sdk.World;
        _overlay = world.CreateObject("HouseAdInterstitial");
        world.KeepOnLoad(_overlay);
        _overlay.AddComponent(new HouseAdOverlay { Ad = this });
        _sdk.Showing = this;
        _sdk.InterstitialShown();
    }

    /// <summary>Takes the ad off the screen (the player closed it).</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_state != InterstitialState.Showing)
                return;
            _state = InterstitialState.Closed;
        }
        RemoveOverlay();
    }

    /// <summary>Releases the ad: a running load is cancelled and a shown ad leaves the screen.</summary>
    public void Destroy()
    {
        lock (_gate)
        {
            if (_state == InterstitialState.Destroyed)
                return;
            _state = InterstitialState.Destroyed;
            _load.Cancel();
        }
        RemoveOverlay();
    }

    private void RemoveOverlay()
    {
        if (_overlay is not null)
            _sdk.World.Destroy(_overlay);
        _overlay = null;
        if (_sdk.Showing == this)
            _sdk.Showing = null;
    }
}
