using Barricade.Engine.Gui;
using Barricade.Engine.Input;
using Barricade.Engine.Scene;

namespace Barricade.Platform.Ads;

/// <summary>
/// Our full-screen house advertisement: a panel promoting the game, drawn in front of everything,
/// with a close control in the top-right corner that the player clicks or touches.
/// </summary>
public sealed class HouseAdOverlay : Component, IInputFeeder
{
    /// <summary>The front-most depth there is: nothing draws over a shown interstitial.</summary>
    public const int GuiDepth = int.MinValue;

    public const string Headline = "BARRICADE";
    public const string Body = "Two doors. Endless waves. Six guns.\nHow long can you hold the arena?";
    public const string CallToAction = "Play again - every kill counts!";
    public const string CloseLabel = "X";

    private static readonly Color Panel = Color.FromBytes(16, 12, 10, 250);
    private static readonly Color Accent = Color.FromBytes(200, 40, 30);
    private static readonly Color CloseBack = Color.FromBytes(60, 56, 52);

    internal InterstitialAd? Ad;
    private Styles? _styles;

    /// <summary>The close control on a screen of the given size (GUI coordinates, origin top-left).</summary>
    public static Rect CloseRect(int screenWidth, int screenHeight)
    {
        var side = MathF.Max(44f, 0.09f * Math.Min(screenWidth, screenHeight));
        var margin = side * 0.3f;
        return new Rect(screenWidth - side - margin, margin, side, side);
    }

    protected override void OnStart() => World.AddInputFeeder(this);

    protected override void OnDestroyed() => World.RemoveInputFeeder(this);

    /// <summary>
    /// While shown, the ad covers the screen: it reads its close control and the game gets no
    /// input underneath it.
    /// </summary>
    public void Feed(InputState input)
    {
        if (Ad is null || !IsActiveAndEnabled)
            return;
        var h = World.ScreenHeight;
        var close = CloseRect(World.ScreenWidth, h);
        // Input positions have their origin bottom-left; the GUI's is top-left.
        var hit = input.GetMouseButtonDown(0) && close.Contains(input.PointerPosition.X, h - input.PointerPosition.Y);
        foreach (var t in input.Touches)
            hit |= t.Phase == TouchPhase.Began && close.Contains(t.Position.X, h - t.Position.Y);
        input.Withhold();
        if (hit)
            Ad.Close();
    }

    protected override void OnGui(GuiPass gui)
    {
        gui.Depth = GuiDepth;
        float w = gui.ScreenWidth;
        float h = gui.ScreenHeight;
        gui.Color = Panel;
        gui.FillRect(new Rect(0, 0, w, h));
        gui.Color = Accent;
        gui.FillRect(new Rect(0, 0.3f * h, w, 0.006f * h));
        gui.FillRect(new Rect(0, 0.7f * h, w, 0.006f * h));
        gui.Color = Color.White;
        var styles = StylesFor(gui.ScreenWidth, gui.ScreenHeight);
        gui.Label(new Rect(0, 0.12f * h, w, 0.18f * h), Headline, styles.Headline);
        gui.Label(new Rect(0.1f * w, 0.33f * h, 0.8f * w, 0.34f * h), Body, styles.Body);
        gui.Label(new Rect(0, 0.74f * h, w, 0.12f * h), CallToAction, styles.CallToAction);
        gui.Label(new Rect(8, h - 28, 60, 20), "Ad", styles.Marker);

        var close = CloseRect(gui.ScreenWidth, gui.ScreenHeight);
        gui.Color = CloseBack;
        gui.FillRect(close);
        gui.Color = Color.White;
        gui.Label(close, CloseLabel, styles.Close);
    }

    // Text sizes follow the screen; rebuilt only when its size changes.
    private Styles StylesFor(int w, int h)
    {
        if (_styles is { } s && s.Width == w && s.Height == h)
            return s;
        var close = CloseRect(w, h);
        _styles = s = new Styles(
            w,
            h,
            new TextStyle { FontSize = (int)(0.13f * h), Color = Accent, Alignment = TextAnchor.MiddleCenter, Bold = true },
            new TextStyle { FontSize = (int)(0.055f * h), Alignment = TextAnchor.MiddleCenter, WordWrap = true },
            new TextStyle { FontSize = (int)(0.05f * h), Color = Color.Yellow, Alignment = TextAnchor.MiddleCenter },
            new TextStyle { FontSize = 14, Color = Color.White.WithAlpha(0.6f) },
            new TextStyle { FontSize = (int)(close.Height * 0.6f), Alignment = TextAnchor.MiddleCenter, Bold = true });
        return s;
    }

    private sealed record Styles(int Width, int Height, TextStyle Headline, TextStyle Body, TextStyle CallToAction, TextStyle Marker, TextStyle Close);
}
