/*
 * Gives tests a TextureButton whose press has no effect beyond a counter, so they can tell whether
 * input reached it.
 */
using Barricade.Engine.Gui;
using Barricade.Game.Menus;

namespace Barricade.Game.Tests.Menus;

/// <summary>A left-column row-0 button that only counts its presses.</summary>
public sealed class PressCounter : TextureButton
{
    public int presses;

    protected override Rect StartRect(float w, float h) => new(0.02f * w, 0.3080003f * h, 0.2f * w, 0.1099999f * h);

    /// <summary>
    /// Same corner and width as StartRect but taller: 86.4 against about 79.2 pixels at a height of
    /// 720.
    /// </summary>
    protected override Rect FrameRect(float w, float h) => new(0.02f * w, 0.3080003f * h, 0.2f * w, 0.12f * h);

    public override void press() => presses++;
}
