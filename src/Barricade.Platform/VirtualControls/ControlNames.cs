namespace Barricade.Platform.VirtualControls;

/// <summary>The names of the virtual buttons and axes the game reads.</summary>
public static class ControlNames
{
    public const string Attack = "Attack";
    public const string Buy = "Buy";
    public const string Change = "Change";
    public const string Reload = "Reload";
    public const string Pause = "Pause";
    public const string Jump = "Jump";

    /// <summary>The on-screen zoom button; it holds the right mouse button, which the sniper's zoom reads.</summary>
    public const string Zoom = "Zoom";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string LookHorizontal = "THorizontal";
    public const string LookVertical = "TVertical";
    public const string TouchPad = "TouchPad";

    /// <summary>Look axis units per pixel of mouse or swipe movement at sensitivity 1.</summary>
    public const float LookPerPixel = 0.06f;
}
