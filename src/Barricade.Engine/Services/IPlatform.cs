namespace Barricade.Engine.Services;

/// <summary>What the game asks of the machine it runs on, apart from drawing and sound.</summary>
public interface IPlatform
{
    /// <summary>The address of the page the game was started from; empty when none.</summary>
    string PageAddress { get; }

    /// <summary>Opens an absolute http or https address in the system browser; anything else is refused.</summary>
    bool OpenUrl(string address);

    /// <summary>Whether the window fills the screen; the window follows a change.</summary>
    bool Fullscreen { get; set; }

    /// <summary>Waits for the monitor's refresh before showing a frame.</summary>
    bool VSync { get; set; }

    /// <summary>At most this many frames a second; 0 sets no limit.</summary>
    int FrameRateLimit { get; set; }

    /// <summary>The window's size when not fullscreen, in pixels; the window follows a change.</summary>
    (int Width, int Height) WindowSize { get; set; }

    /// <summary>Graphics quality level: 0 low, 1 medium, 2 high.</summary>
    int QualityLevel { get; set; }

    /// <summary>Asks the game to end at the end of this frame.</summary>
    void Quit();

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    bool QuitRequested { get; }
}
