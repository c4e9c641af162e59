using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>
/// The two shared column layouts of the menu buttons. The first-activation rows are a little
/// shorter than the drawn ones, so the touch masks of lower rows sit slightly above the images.
/// </summary>
internal static class ButtonLayout
{
    public static Rect LeftStart(int row, float w, float h)
    {
        var height = 0.1099999f * h;
        return new Rect(0.02f * w, 0.3080003f * h + row * height, 0.2f * w, height);
    }

    public static Rect LeftFrame(int row, float w, float h)
    {
        var height = 0.12f * h;
        return new Rect(0.02f * w, 0.3080003f * h + row * height, 0.2f * w, height);
    }

    public static Rect CentreStart(int row, float w, float h)
    {
        var width = 0.18f * w;
        var height = 0.156f * h;
        return new Rect(HalfWidth(w) - 0.5f * width, 0.2740002f * h + row * height, width, height);
    }

    public static Rect CentreFrame(int row, float w, float h)
    {
        var width = 0.18f * w;
        var height = 0.12f * h;
        return new Rect(HalfWidth(w) - 0.5f * width, 0.2740002f * h + row * height, width, height);
    }

    /// <summary>The integer half of the screen width.</summary>
    public static float HalfWidth(float w) => (int)w / 2;
}
