namespace Barricade.Platform.Ads;

/// <summary>
/// A banner size in pixels. The adaptive full-width size takes the whole screen width and lets the
/// SDK choose the height for the device: 32 px up to 400 px of screen height, 50 up to 720, 90 above.
/// </summary>
public readonly record struct AdSize(int Width, int Height)
{
    public const int FullWidth = -1;
    public const int AdaptiveHeight = -2;

    /// <summary>The classic fixed banner, 320 x 50.</summary>
    public static AdSize Banner => new(320, 50);

    public static AdSize AdaptiveFullWidth => new(FullWidth, AdaptiveHeight);

    public int WidthFor(int screenWidth) => Width == FullWidth ? screenWidth : Width;

    public int HeightFor(int screenHeight)
    {
        if (Height != AdaptiveHeight)
            return Height;
        if (screenHeight <= 400)
            return 32;
        return screenHeight <= 720 ? 50 : 90;
    }
}
