using Barricade.Engine.Scene;

namespace Barricade.Platform.Ads;

/// <summary>
/// The advertising SDK of one game world: it creates interstitials and banner views by ad unit
/// identifier, loads them through its loader in the background and shows our own house ads
/// through the engine's GUI pass. The game reaches it only through these SDK calls.
/// </summary>
public sealed class AdsSdk : IEngineSystem
{
    private readonly List<BannerView> _banners = new();
    private readonly List<AdLoadJob> _held = new();
    private double? _lastInterstitialShown;

    private AdsSdk(World world, AdUnitSettings settings, IAdLoader loader)
    {
        World = world;
        Settings = settings;
        Loader = loader;
    }

    public World World { get; }

    /// <summary>The ad unit identifiers configured for this game.</summary>
    public AdUnitSettings Settings { get; }

    public IAdLoader Loader { get; }

    /// <summary>Banner views created and not destroyed.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The interstitial on screen, or null.</summary>
    public InterstitialAd? Showing { get; internal set; }

    /// <summary>Real seconds (the host's clock) when an interstitial was last shown; null before the first.</summary>
    public double? LastInterstitialShown => _lastInterstitialShown;

    /// <summary>Sets the SDK up for a world; the default loader fills ads after a short delay of frame time.</summary>
    /// <exception cref="InvalidOperationException">When the world already has one.</exception>
    public static AdsSdk Install(World world, AdUnitSettings? settings = null, IAdLoader? loader = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<AdsSdk>() is not null)
            throw new InvalidOperationException("the ad SDK is already set up for this world");
        var sdk = new AdsSdk(world, settings ?? AdUnitSettings.Default, loader ?? new ClockAdLoader());
        world.AddSystem(sdk);
        return sdk;
    }

    /// <summary>The world's SDK, set up with the defaults on first use.</summary>
    public static AdsSdk For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<AdsSdk>() ?? Install(world);
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, adUnitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    /// <summary>A request with the SDK's defaults.</summary>
    public AdRequest CreateDefaultRequest() => AdRequest.CreateDefault();

    internal void Forget(BannerView banner) => _banners.Remove(banner);

    // Every load goes through here: an interstitial asked for within the interval after the last
    // show waits, and reaches the loader only once the interval has passed.
    internal void BeginLoad(AdLoadJob job)
    {
        if (job.Format == AdFormat.Interstitial && !IntervalPassed(World.Time.RealTime))
            _held.Add(job);
        else
            Loader.BeginLoad(job);
    }

    internal void InterstitialShown() => _lastInterstitialShown = World.Time.RealTime;

    private bool IntervalPassed(double now) =>
        _lastInterstitialShown is not { } shown || now >= shown + Settings.InterstitialIntervalSeconds;

    void IEngineSystem.Frame(float dt)
    {
        var now = World.Time.RealTime;
        if (_held.Count > 0 && IntervalPassed(now))
        {
            foreach (var job in _held)
            {
                if (!job.Cancellation.IsCancellationRequested)
                    Loader.BeginLoad(job);
            }
            _held.Clear();
        }
        Loader.Tick(now);
    }
}
