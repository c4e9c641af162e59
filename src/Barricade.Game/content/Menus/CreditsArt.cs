/*
 * Builds the credits card as a texture by painting one canvas from back to front: plate, heading,
 * then body lines. The order matters because each painter blends over what is already there.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content.Menus;

/// <summary>The credits card shown by the authors button.</summary>
internal static class CreditsArt
{
    private static readonly TextStyleArt Heading = new()
    {
        Weight = 0.6f,
        FillTop = new Color(0.95f, 0.2f, 0.12f),
        FillBottom = new Color(0.5f, 0.03f, 0.02f),
        Outline = new Color(0.95f, 0.88f, 0.75f),
        OutlineFraction = 0.05f,
        Tracking = 1f,
    };

    private static readonly TextStyleArt Body = new() { Weight = 0.55f, OutlineFraction = 0.09f, ShadowFraction = 0.1f };

    public static readonly string[] Lines =
    [
        "A ZOMBIE SURVIVAL ARENA SHOOTER",
        "MADE BY THE BARRICADE TEAM",
        "CODE, ART AND SOUND BUILT IN HOUSE",
        "THANKS FOR HOLDING THE DOORS!",
    ];

    public static Texture2D Make(string name, int width, int height)
    {
        var canvas = new Canvas(width, height);
        PlatePainter.Paint(canvas, PlatePainter.Panel, 5);
        TextPainter.Paint(canvas, ["BARRICADE"], width / 2f, height * 0.22f, height * 0.15f, Heading);
        // Fit can only lower the size: on a 576x270 card the cap height starts at 17.55 px and
        // shrinks if the widest line would pass 495 px. It does not use LineHeight, so the result
        // also holds for the looser copy of Body below.
        var cap = TextPainter.Fit(Lines, height * 0.065f, width * 0.86f, Body);
        TextPainter.Paint(canvas, Lines, width / 2f, height * 0.63f, cap, Body with { LineHeight = 1.9f });
        return canvas.ToTexture(name);
    }
}
