using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Gui;
using Barricade.Engine.Input;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Menus;

/// <summary>
/// A textured rectangle laid out as fractions of the screen that tests touches and the pointer
/// against itself. Every menu control derives from it and adds its layout, guard and action.
/// </summary>
public abstract class TextureButton : Component
{
    public Texture2D? button_image;
    public float touch_x;
    public float touch_y;
    public float width;
    public float height;
    public float mask_width;
    public float mask_height;
    public float x;
    public float y;
    public float mask_x;
    public float mask_y;
    public float scale = 1f;
    public float test_x;
    public float test_y;
    public float test_width;
    public float test_height;
    public int time;
    public int i;
    public float mouse_x;
    public float mouse_y;
    public int activate;

    /// <summary>The member's action, called only by its own touch and pointer handling.</summary>
    public abstract void press();

    /// <summary>The rectangle at first activation; it also becomes the touch mask for good.</summary>
    protected abstract Rect StartRect(float w, float h);

    /// <summary>The rectangle laid out every frame; the first-activation one unless a member differs.</summary>
    protected virtual Rect FrameRect(float w, float h) => StartRect(w, h);

    /// <summary>False skips the frame's work and input; the layout still follows the screen.</summary>
    protected virtual bool GuardPasses() => true;

    /// <summary>False after the frame layout skips the input work of this frame.</summary>
    protected virtual bool InputOpen => true;

    /// <summary>Members that only lay themselves out take no input at all.</summary>
    protected virtual bool TakesInput => true;

    /// <summary>Work between the guard and the frame layout.</summary>
    protected virtual void BeforeLayout()
    {
    }

    /// <summary>Work after the input step, also in frames the input delay holds back.</summary>
    protected virtual void AfterInput()
    {
    }

    /// <summary>The member's drawing; the default is the scaled image with no tint or depth of its own.</summary>
    protected virtual void Draw(GuiPass gui) => DrawScaledImage(gui, button_image);

    protected float ScreenW => World.ScreenWidth;

    protected float ScreenH => World.ScreenHeight;

    protected override void OnStart()
    {
        SetRect(StartRect(ScreenW, ScreenH));
        mask_x = x;
        mask_y = y;
        mask_width = width;
        mask_height = height;
    }

    protected override void OnFrame()
    {
        // A resting button still follows the screen, so a resize meanwhile does not leave it behind.
        if (!GuardPasses())
        {
            SetRect(FrameRect(ScreenW, ScreenH));
            return;
        }
        BeforeLayout();
        SetRect(FrameRect(ScreenW, ScreenH));
        if (TakesInput && InputOpen)
            HandleInput();
        AfterInput();
    }

    protected override void OnGui(GuiPass gui) => Draw(gui);

    protected void SetRect(Rect r)
    {
        x = r.X;
        y = r.Y;
        width = r.Width;
        height = r.Height;
    }

    /// <summary>Grows the rest of this pass by <see cref="scale"/> about the centre and draws the texture into the rectangle.</summary>
    protected void DrawScaledImage(GuiPass gui, Texture2D? image)
    {
        gui.ScaleAroundPivot(new Vector2(scale, scale), new Vector2(x + 0.5f * width, y + 0.5f * height));
        gui.DrawTexture(new Rect(x, y, width, height), image);
    }

    // Every press clicks, on the effects volume, through the scene's interface sound "snd".
    private void Press()
    {
        if (World.Find(MenuNames.ClickSound)?.GetComponent<AudioSource>() is { } click)
            click.PlayOneShot(click.Clip);
        press();
    }

    private void HandleInput()
    {
        // Input waits for the fifth frame, so the press that opened a screen does not reach it.
        if (time <= 4)
            time++;
        if (time != 5)
            return;

        var input = World.Input;
        var h = ScreenH;
        var pointer = input.PointerPosition;
        mouse_x = pointer.X;
        mouse_y = h - pointer.Y;

        // A finger that was already down when the button appeared is ignored until a new one begins.
        if (input.TouchCount == 0)
            scale = 1f;
        else if (input.GetTouch(0).Phase == TouchPhase.Began)
            activate = 1;

        if (activate == 1)
        {
            for (i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                touch_x = touch.Position.X;
                touch_y = h - touch.Position.Y;
                if (mask_x < touch_x && touch_x < mask_x + mask_width && mask_y < touch_y && touch_y < mask_y + mask_height)
                {
                    scale = 1.1f;
                    World.Print("pressed");
                    if (touch.Phase == TouchPhase.Began)
                        Press();
                }
            }
        }

        // The pointer runs last and tests the drawn rectangle, so its scale is the one shown.
        var py = h - pointer.Y;
        if (y < py && py < y + height && x < pointer.X && pointer.X < x + width)
        {
            scale = 1.05f;
            if (input.GetMouseButton(0))
                scale = 1.1f;
            if (input.GetMouseButtonDown(0))
                Press();
        }
        else
            scale = 1f;
    }
}
