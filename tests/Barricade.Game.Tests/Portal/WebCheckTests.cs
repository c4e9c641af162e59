/*
 * Loads small scenes with a page check at a chosen page address and checks which links it opens
 * and how often it sends "no_active" to the objects tagged as more games. In each frame the check
 * looks for the ignored domains in the address; each one found means one send to the tagged
 * objects and blocks the portal links from then on, while the account link still opens. Start
 * builds the usual scene and returns the host, the check and the counters, and the test disposes
 * of the host. Sending happens in frames, so a test has to run some before it reads the counts.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Game.Portal;

namespace Barricade.Game.Tests.PortalTests;

public class WebCheckTests
{
    /// <summary>
    /// Written out here and not read from the settings, so a changed default address fails the link
    /// tests.
    /// </summary>
    private const string Home = "https://barrow-games.example/";

    /// <summary>
    /// The scene callback runs inside LoadScene and fills in the check and the counters, so they
    /// are set when the tuple is returned. setUp runs right after the check is added, before the
    /// first frame, which lets a test change names or domains in time.
    /// </summary>
    private static (GameHost host, WebCheckGameObject check, NoActiveCounter[] entries) Start(string page, Action<WebCheckGameObject>? setUp = null, int entries = 2)
    {
        var host = GameHost.CreateHeadless(new HostOptions { PageAddress = page });
        var counters = new NoActiveCounter[entries];
        WebCheckGameObject? check = null;
        host.RegisterScene("web", w =>
        {
            // The check is created before the tagged objects, so it has to look for them after the
            // callback has built the rest.
            var o = w.CreateObject("web_check");
            o.Tag = WebCheckGameObject.Tag;
            check = o.AddComponent<WebCheckGameObject>();
            setUp?.Invoke(check);
            for (var k = 0; k < entries; k++)
            {
                var e = w.CreateObject($"more_games{k}");
                e.Tag = WebCheckGameObject.MoreGamesTag;
                counters[k] = e.AddComponent<NoActiveCounter>();
            }
            w.CreateObject("scaled").Tag = WebCheckGameObject.ScaleTag;
        });
        host.LoadScene("web");
        return (host, check!, counters);
    }

    /// <summary>
    /// The last address is a built-in domain in capitals: it matches nothing, so the comparison
    /// heeds case. An empty address matches nothing either.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("https://somewhere-else.example/games/barricade")]
    [InlineData("https://BARROWPLAY.EXAMPLE/")]
    public void Off_the_portal_network_nothing_is_switched_off_and_all_three_links_open(string page)
    {
        var (host, check, entries) = Start(page, c => { c.DomainName = "fansite"; c.GameName = "barricade"; });
        using var _ = host;
        host.RunFrames(3);

        Assert.All(entries, e => Assert.Equal(0, e.count));
        Assert.Equal(2, check.MoreGames.Count);
        Assert.Single(check.Scale);
        check.ClickedMoreGames();
        check.ClickedLogo();
        check.UlvoLink();
        // DomainName ends up as utm_source and GameName as utm_campaign; the two portal links
        // differ only in utm_medium. The list also follows the order of the clicks.
        Assert.Equal(
        [
            Home + "?utm_source=fansite&utm_medium=g_moregames&utm_campaign=barricade",
            Home + "?utm_source=fansite&utm_medium=g_menulogo&utm_campaign=barricade",
            "https://barrow-id.example/",
        ], host.OpenedUrls);
    }

    [Fact]
    public void An_address_with_two_domains_sends_no_active_twice_per_frame_and_blocks_the_portal_links()
    {
        // The host and the query each hold an ignored domain, and each match sends once: 2 after
        // the first frame, 4 after the second.
        var (host, check, entries) = Start("https://barrow-arcade.example/embed?cdn=barrowcdn.example");
        using var _ = host;
        host.RunFrame();
        Assert.All(entries, e => Assert.Equal(2, e.count));
        host.RunFrame();
        Assert.All(entries, e => Assert.Equal(4, e.count));

        Assert.False(check.LinksOpen);
        check.ClickedMoreGames();
        check.ClickedLogo();
        Assert.Empty(host.OpenedUrls);
        // The account service's page opens whatever the page check decided.
        check.UlvoLink();
        Assert.Equal(["https://barrow-id.example/"], host.OpenedUrls);
    }

    [Fact]
    public void A_domain_in_the_query_part_counts()
    {
        // The host mirror.example is not on the list. The match comes from the query, because the
        // whole address is searched.
        var (host, check, entries) = Start("https://mirror.example/play?from=barrow-mobile.example&x=1");
        using var _ = host;
        host.RunFrame();
        Assert.Equal(1, entries[0].count);
        Assert.False(check.LinksOpen);
    }

    [Fact]
    public void Blocked_links_stay_blocked_when_the_address_changes()
    {
        var (host, check, entries) = Start("https://barrow-id.example/");
        using var _ = host;
        host.RunFrame();
        // The block is remembered, but the sending follows the current address: the count stays at
        // 1 after two more frames on a page without a match.
        host.PlatformServices.PageAddress = "https://elsewhere.example/";
        host.RunFrames(2);
        Assert.False(check.LinksOpen);
        Assert.Equal(1, entries[0].count);
    }

    [Fact]
    public void With_empty_names_the_links_have_nothing_between_or_after_the_query_parts()
    {
        // No frame is run here: the links are ready as soon as the scene is loaded.
        var (host, check, _) = Start("");
        using var h = host;
        Assert.Equal(Home + "?utm_source=&utm_medium=g_moregames&utm_campaign=", check.MoreGamesLink);
        Assert.Equal(Home + "?utm_source=&utm_medium=g_menulogo&utm_campaign=", check.LogoLink);
        check.ClickedMoreGames();
        Assert.Equal([Home + "?utm_source=&utm_medium=g_moregames&utm_campaign="], host.OpenedUrls);
    }

    [Fact]
    public void SetPageAddress_sets_the_source_as_it_is()
    {
        var (host, check, _) = Start("");
        using var h = host;
        // The text takes the place of the source without being escaped, so its slash stays a slash
        // in the link.
        check.SetPageAddress("fan.example/page");
        Assert.Equal(Home + "?utm_source=fan.example/page&utm_medium=g_moregames&utm_campaign=", check.MoreGamesLink);
    }

    [Fact]
    public void Loading_the_scene_again_leaves_the_first_page_check_alone()
    {
        // Each load runs the callback again and makes another page check. The variable first still
        // holds the one from the first load, since the tuple was filled before the later loads.
        var (host, first, _) = Start("https://barrowplay.example/");
        using var _ = host;
        host.RunFrame();
        host.LoadScene("web");
        host.RunFrame();
        host.LoadScene("web");
        host.RunFrame();

        // Three loads made three checks. The kept one has to be the oldest, or what it remembers
        // about a blocked page would be lost with a scene change.
        var checks = host.Scene.FindAllWithTag(WebCheckGameObject.Tag);
        Assert.Single(checks);
        Assert.Same(first, checks[0].GetComponent<WebCheckGameObject>());
        Assert.True(checks[0].KeptOnLoad);
        // Only the kept page check worked this frame: the new entries got one "no_active" each.
        Assert.All(host.Scene.FindAllWithTag(WebCheckGameObject.MoreGamesTag), o => Assert.Equal(1, o.GetComponent<NoActiveCounter>()!.count));
    }

    [Fact]
    public void Two_page_checks_in_one_scene_leave_one()
    {
        // Here both checks come from the same load, so neither was kept from an earlier scene. The
        // count is read after a frame, when the extra one is gone.
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("two", w =>
        {
            for (var k = 0; k < 2; k++)
            {
                var o = w.CreateObject("web_check");
                o.Tag = WebCheckGameObject.Tag;
                o.AddComponent<WebCheckGameObject>();
            }
        });
        host.LoadScene("two");
        host.RunFrame();
        Assert.Equal(1, host.Scene.CountWithTag(WebCheckGameObject.Tag));
    }

    [Fact]
    public void A_more_games_object_without_no_active_gets_an_error_line_per_send()
    {
        // With no counters in the scene, bare is the one target. It is added after the load and
        // still found, and one matching domain over two frames gives two error lines.
        var (host, _, _) = Start("https://barrowplay.example/", entries: 0);
        using var h = host;
        var bare = host.Scene.CreateObject("bare");
        bare.Tag = WebCheckGameObject.MoreGamesTag;
        host.RunFrames(2);
        Assert.Equal(2, host.Log.Errors.Count());
    }

    [Fact]
    public void The_portal_buttons_switch_off_for_good()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { PageAddress = "https://barrow-games.example/" });
        // Real buttons take the place of the counters here, to check how they answer a message
        // that comes again in each frame.
        qarmo_logo_s? logo = null;
        new_games_s? more = null;
        host.RegisterScene("web", w =>
        {
            var o = w.CreateObject("web_check");
            o.Tag = WebCheckGameObject.Tag;
            o.AddComponent<WebCheckGameObject>();
            var l = w.CreateObject("qarmo_logo");
            l.Tag = WebCheckGameObject.MoreGamesTag;
            logo = l.AddComponent<qarmo_logo_s>();
            var m = w.CreateObject("new_games");
            m.Tag = WebCheckGameObject.MoreGamesTag;
            more = m.AddComponent<new_games_s>();
        });
        host.LoadScene("web");
        host.RunFrame();
        Assert.Equal((0, 0), (logo!.active, more!.active));
        Assert.Equal(1, host.Log.Count("no_active"));
        // The page check asks again every frame; the log says it once, when the logo switches off.
        host.RunFrames(120);
        Assert.Equal((0, 0, 1), (logo.active, more.active, host.Log.Count("no_active")));
        // An object that cannot take "no_active" gets an error line, so an empty error log shows
        // that both buttons handle it.
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Registered_settings_replace_the_built_in_addresses_and_domains()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { PageAddress = "https://my-portal.example/x" });
        // The settings are registered before the scene loads, so the check has them when it is
        // created.
        host.World.AddSystem(new CrossPromotionSettings
        {
            PortalHomeUrl = "https://my-portal.example/",
            AccountHomeUrl = "https://my-accounts.example/",
            DomainsToIgnore = ["other.example", "my-portal.example"],
        });
        WebCheckGameObject? check = null;
        host.RegisterScene("web", w => check = w.CreateObject("web_check").AddComponent<WebCheckGameObject>());
        host.LoadScene("web");
        host.RunFrame();
        // The page matches the second entry of the list, so the search does not stop at the first.
        Assert.False(check!.LinksOpen);
        Assert.StartsWith("https://my-portal.example/?utm_source=", check.MoreGamesLink, StringComparison.Ordinal);
        check.UlvoLink();
        Assert.Equal(["https://my-accounts.example/"], host.OpenedUrls);
    }

    [Fact]
    public void The_built_in_domains_are_six_and_include_the_account_service()
    {
        var d = CrossPromotionSettings.Default;
        Assert.Equal(6, d.DomainsToIgnore.Count);
        Assert.EndsWith("/", d.PortalHomeUrl, StringComparison.Ordinal);
        // The account service's own page counts as part of the network, which is why the links are
        // blocked when the game runs there.
        Assert.Contains(new Uri(d.AccountHomeUrl).Host, d.DomainsToIgnore);
        // This check belongs to no host or scene, so it has no registered settings to read and
        // uses the default list.
        Assert.Equal(d.DomainsToIgnore, new WebCheckGameObject().DomainsToIgnore);
    }

    [Fact]
    public void An_empty_domain_entry_matches_no_page()
    {
        // A plain substring search finds an empty string in every text, so without special care
        // this one entry would block the links on each page.
        var (host, check, entries) = Start("https://anywhere.example/", c => c.DomainsToIgnore = [""]);
        using var _ = host;
        host.RunFrame();
        Assert.True(check.LinksOpen);
        Assert.Equal(0, entries[0].count);
    }
}
