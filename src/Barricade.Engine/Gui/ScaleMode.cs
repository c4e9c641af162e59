namespace Barricade.Engine.Gui;

/// <summary>How a texture fills the rectangle it is drawn into.</summary>
public enum ScaleMode
{
    /// <summary>Stretch to fill the rectangle exactly.</summary>
    StretchToFill,

    /// <summary>Keep the aspect ratio and fit inside the rectangle, centred.</summary>
    ScaleToFit,

    /// <summary>Keep the aspect ratio and cover the rectangle, cropping the overflow.</summary>
    ScaleAndCrop,
}
