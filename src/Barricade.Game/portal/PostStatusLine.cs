using System.Globalization;
using Barricade.Engine.Gui;
using Barricade.Engine.Scene;
using Barricade.Game.Hud;
using Barricade.Game.Menus;

namespace Barricade.Game.Portal;

/// <summary>
/// The end-of-game line that tells where the score post stands: "Log in to post your score",
/// "Posting…", "Posted: rank N", "Will post when the leaderboard answers" (a shared
/// leaderboard that is down: the score waits in the plugin's outbox) or "Could not post: reason". It shows the login button when
/// the fight ends. Pressed while the post waits for a login it asks the plugin to log in;
/// otherwise it opens the leaderboard. A player the plugin already reported as logged in (the
/// score text knows) gets the login asked for at once, so the waiting post goes out by itself.
/// The plugin tells the line the place or the failure after each post.
/// </summary>
public sealed class PostStatusLine : TextureButton
{
    public const string LogInText = "Log in to post your score";
    public const string PostingText = "Posting\u2026";
    public const string WaitingText = "Will post when the leaderboard answers";

    /// <summary>Hidden during the fight, shown when it ends.</summary>
    public SceneObject? login_button;

    public TextStyle? font;
    public TextStyle? font_shadow;

    private button_submit_s? _submit;
    private score_text_s? _score;
    // the line's texts are made when the plugin answers, not every frame
    private string? _postedText;
    private string? _failureText;
    private bool _waiting;
    private bool _askedLogin;

    /// <summary>Right edge, under the login button.</summary>
    public static Rect Layout(float w, float h)
    {
        var width = 0.22f * w;
        return new Rect(w - width - 10f, 0.63f * h, width, 0.08f * h);
    }

    /// <summary>The line as drawn; empty during the fight.</summary>
    public string Status
    {
        get
        {
            if (!EndOfGame.IsSet(_submit))
                return "";
            if (_submit!.wait_login == 1)
                return LogInText;
            if (_failureText is not null)
                return _failureText;
            if (_postedText is not null)
                return _postedText;
            return _waiting ? WaitingText : PostingText;
        }
    }

    public void score_posted(int rank)
    {
        _postedText = string.Create(CultureInfo.InvariantCulture, $"Posted: rank {rank}");
        _failureText = null;
        _waiting = false;
    }

    public void score_waiting() => _waiting = true;

    public void score_not_posted(string reason) =>
        _failureText = "Could not post: " + (string.IsNullOrWhiteSpace(reason) ? "the portal did not answer" : reason.TrimEnd('.'));

    protected override void OnStart()
    {
        base.OnStart();
        _submit = EndOfGame.FindFlag(World);
        _score = World.Find(PortalNames.ScoreText)?.GetComponent<score_text_s>();
    }

    protected override Rect StartRect(float w, float h) => Layout(w, h);

    protected override bool GuardPasses() => EndOfGame.IsSet(_submit);

    protected override void BeforeLayout()
    {
        if (login_button is { ActiveSelf: false })
            login_button.SetActive(true);
        if (!_askedLogin && _submit!.wait_login == 1 && _score is { login: 1 })
        {
            _askedLogin = true;
            PortalSend.To(World, PortalNames.Plugin, PortalNames.Login);
        }
    }

    public override void press() => PortalSend.To(World, PortalNames.Plugin, _submit!.wait_login == 1 ? PortalNames.Login : PortalNames.Leaderboard);

    protected override void Draw(GuiPass gui)
    {
        if (!EndOfGame.IsSet(_submit))
            return;
        // In front of the end-of-game menu's dark backdrop (depth 1000), as the login button is.
        gui.Depth = 100;
        DrawScaledImage(gui, button_image);
        var text = Status;
        // The text follows the screen height, so it fits its plate at any window size.
        var size = Math.Max(11, (int)(0.36f * height));
        if (font_shadow is not null)
            gui.Label(new Rect(x + 2f, y + 2f, width, height), text, font_shadow with { FontSize = size });
        if (font is not null)
            gui.Label(new Rect(x, y, width, height), text, font with { FontSize = size });
    }
}
