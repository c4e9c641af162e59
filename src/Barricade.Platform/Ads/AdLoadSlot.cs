namespace Barricade.Platform.Ads;

/// <summary>
/// The one running load of an ad: starting a newer load or destroying the ad cancels the older
/// one, and a finishing load counts only while it is still the current one. The ad's own lock
/// guards every call.
/// </summary>
internal sealed class AdLoadSlot
{
    private CancellationTokenSource? _current;

    public CancellationTokenSource Begin()
    {
        Cancel();
        return _current = new CancellationTokenSource();
    }

    public bool IsCurrent(CancellationTokenSource load) => _current == load;

    // Not disposed: loaders on other threads may still hold its token.
    public void Cancel()
    {
        _current?.Cancel();
        _current = null;
    }
}
