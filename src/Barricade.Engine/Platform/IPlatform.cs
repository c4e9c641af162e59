namespace Barricade.Engine.Platform;

/// <summary>What the game asks of the machine it runs on, apart from drawing and sound.</summary>
public interface IPlatform
{
    /// <summary>The address of the page the game was started from; empty when none.</summary>
    string PageAddress { get; }

    /// <summary>Opens an absolute http or https address in the system browser; anything else is refused.</summary>
    bool OpenUrl(string address);

    bool Fullscreen { get; set; }

    /// <summary>Graphics quality level: 0 low, 1 medium, 2 high.</summary>
    int QualityLevel { get; set; }

    /// <summary>Asks the game to end at the end of this frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}
