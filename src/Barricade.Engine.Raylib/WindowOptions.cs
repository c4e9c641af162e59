namespace Barricade.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Barricade";

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    public bool Resizable { get; init; } = true;

    /// <summary>
    /// Draw the scene a frame ahead of the screen, so a software GL fills its pixels while the
    /// game updates (a frame more of delay); null: only under a software GL.
    /// </summary>
    public bool? SceneAhead { get; init; }

    /// <summary>
    /// Issue the GL calls on a thread of their own, so a frame is drawn while the game runs its
    /// next update; null: wherever the GL context can be moved to one (GLX).
    /// </summary>
    public bool? DrawingThread { get; init; }
}
