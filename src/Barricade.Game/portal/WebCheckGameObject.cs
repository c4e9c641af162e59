using Barricade.Engine.Scene;

namespace Barricade.Game.Portal;

/// <summary>
/// The page check: one kept object that builds and opens the tracked portal links, and that
/// switches the more-games entries off and blocks the portal links while the game runs on a page
/// of the portal's own network.
/// </summary>
public sealed class WebCheckGameObject : Component
{
    public const string Tag = "tag_web_check";
    public const string MoreGamesTag = "MoreGames";
    public const string ScaleTag = "QarmoScale";

    public string DomainName = "";
    public string GameName = "";
    public List<string> DomainsToIgnore = new(CrossPromotionSettings.Default.DomainsToIgnore);
    public List<SceneObject> MoreGames = new();
    public List<SceneObject> Scale = new();
    public bool CheckSiteURL;
    private bool CanClick = true;

    /// <summary>The portal's home page address, ending with "/".</summary>
    public string PortalHomeUrl = CrossPromotionSettings.Default.PortalHomeUrl;

    /// <summary>The account service's home page address.</summary>
    public string UlvoHomeUrl = CrossPromotionSettings.Default.AccountHomeUrl;

    private bool _duplicate;

    /// <summary>False once the page address matched a portal domain; it never turns true again.</summary>
    public bool LinksOpen => CanClick;

    public string MoreGamesLink => PortalHomeUrl + "?utm_source=" + DomainName + "&utm_medium=g_moregames&utm_campaign=" + GameName;

    public string LogoLink => PortalHomeUrl + "?utm_source=" + DomainName + "&utm_medium=g_menulogo&utm_campaign=" + GameName;

    protected override void OnLoad()
    {
        if (World.GetSystem<CrossPromotionSettings>() is { } settings)
        {
            PortalHomeUrl = settings.PortalHomeUrl;
            UlvoHomeUrl = settings.AccountHomeUrl;
            DomainsToIgnore = new List<string>(settings.DomainsToIgnore);
        }
        World.KeepOnLoad(Owner);
        // A page check kept from an earlier load of this scene stays the only one. One that is
        // already on its way out does not count, so two in one scene leave one, not none.
        var live = 0;
        foreach (var o in World.FindAllWithTag(Tag))
        {
            if (!o.IsPendingDestroy)
                live++;
        }
        if (live > 1)
        {
            _duplicate = true;
            World.Destroy(Owner);
        }
    }

    protected override void OnFrame()
    {
        if (_duplicate)
            return;
        Refresh(MoreGames, MoreGamesTag);
        Refresh(Scale, ScaleTag);
        var address = World.Platform.PageAddress ?? "";
        foreach (var domain in DomainsToIgnore)
        {
            if (Matches(address, domain))
                DisableAllMoreGamesButtons();
        }
        foreach (var domain in DomainsToIgnore)
        {
            if (Matches(address, domain))
                CanClick = false;
        }
    }

    // An empty entry would match every address, so it matches none.
    private static bool Matches(string address, string? domain) =>
        !string.IsNullOrEmpty(domain) && address.Contains(domain, StringComparison.Ordinal);

    private void Refresh(List<SceneObject> list, string tag)
    {
        list.Clear();
        list.AddRange(World.FindAllWithTag(tag));
    }

    public void SetPageAddress(string address) => DomainName = address ?? "";

    public void ClickedMoreGames()
    {
        if (CanClick)
            World.Platform.OpenUrl(MoreGamesLink);
    }

    public void ClickedLogo()
    {
        if (CanClick)
            World.Platform.OpenUrl(LogoLink);
    }

    public void UlvoLink() => World.Platform.OpenUrl(UlvoHomeUrl);

    public void DisableAllMoreGamesButtons()
    {
        foreach (var o in MoreGames)
            o.SendMessage("no_active");
    }

    public void ResolvePageAddress()
    {
    }

    public void ClickedPreLoader()
    {
    }
}
