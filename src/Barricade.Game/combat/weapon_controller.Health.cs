/*
 * Keeps the player's health, ends the game when it runs out, and feeds the HUD. Damage enters
 * through applyDamage, which lowers hp, raises _dmg, and hands over to defeat once hp falls below
 * 1. OnFixedStep then drains _dmg, advances the shot timer that the trigger rules test, and sends
 * the current figures as messages. OnGui turns _dmg into the blood overlay and sets draw_aim,
 * which the next fixed step passes on.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Messaging;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Combat;

// Health, the per-step pushes to the HUD, the GUI overlays and the defeat.
public sealed partial class weapon_controller
{
    private static readonly MessageName SetTotalAmmo = "set_total_ammo";
    private static readonly MessageName SetCurrAmmo = "set_curr_ammo";
    private static readonly MessageName SetHp = "set_hp";
    private static readonly MessageName SetAim = "set_aim";
    private static readonly MessageName SetCoins = "set_coins";
    private static readonly MessageName MeNow = "me_now";
    private static readonly MessageName En2 = "en2";

    private const int GuiDepth = 2000;

    /// <summary>The player takes damage; at zero health the game is lost, once.</summary>
    public void applyDamage(int dmg)
    {
        hp -= dmg;
        _dmg += dmg;
        if (hp >= 1)
        {
            World.Audio.PlayAtPoint(hitSound, Owner.Position);
            return;
        }
        // The Rigidbody that defeat adds to the main camera doubles as the mark that the game is
        // already lost, so later hits stop here. Without a main camera there is no defeat.
        var eye = World.FindWithTag(Camera.MainCameraTag);
        if (eye is null || eye.GetComponent<Rigidbody>() is not null)
            return;
        defeat(eye);
    }

    private void defeat(SceneObject eye)
    {
        // Drops any overshoot: 10 health less 25 damage leaves -15, shown as 0.
        hp = 0;
        if (currentWeapon is not null)
            currentWeapon.enabled = false;
        World.Destroy(currentModel);
        var body = eye.AddComponent<Rigidbody>();
        body.Drag = 2f;
        body.AngularDrag = 2f;
        eye.AddComponent<BoxCollider>();
        endMenu?.SetActive(true);
        World.Find("Player")?.SendMessage(En2, default, required: true);
        var menu = menuControl?.GetComponent("menu_control");
        if (menu is not null)
            menu.Enabled = false;
        Enabled = false;
        World.Audio.PlayAtPoint(deathSound, Owner.Position);
        SendTo("button_submit", MeNow);
        SendTo("button_leaderboard", MeNow);
        SceneLookups.FindOnRoots<IInterstitialRequester>(World)?.RequestInterstitial();
        if (pause_menu is not null)
            World.Instantiate(pause_menu, Owner.Position, Owner.Rotation);
    }

    private void SendTo(string objectName, MessageName message) => RequiredSend.To(World, objectName, message);

    protected override void OnFixedStep()
    {
        // Only the weapon in hand recharges. A shot resets _fireRate to 0, so a fireRate of 0.5
        // takes about five steps to be ready again.
        var w = currentWeapon;
        if (w is not null && !(w._fireRate > w.fireRate))
            w._fireRate += 0.1f;
        if (_dmg > 0f)
            _dmg -= 0.1f;
        var magazine = w?.clipSize ?? 0;
        var reserve = w?.clips ?? 0;
        if (my_gui is not null)
        {
            // set_total_ammo carries the rounds in the magazine, set_curr_ammo the reserve; both
            // are 0 with no weapon in hand.
            my_gui.SendMessage(SetTotalAmmo, magazine, required: true);
            my_gui.SendMessage(SetCurrAmmo, reserve, required: true);
            my_gui.SendMessage(SetHp, hp, required: true);
            my_gui.SendMessage(SetAim, draw_aim, required: true);
            my_gui.SendMessage(SetCoins, coins, required: true);
        }
        if (FirstPersonCharacter_obj is not null)
        {
            FirstPersonCharacter_obj.SendMessage(SetCoins, coins, required: false);
            FirstPersonCharacter_obj.SendMessage(SetHp, hp, required: false);
        }
    }

    protected override void OnGui(GuiPass gui)
    {
        gui.Depth = GuiDepth;
        var screen = new Rect(0, 0, gui.ScreenWidth, gui.ScreenHeight);
        if (draw || currentWeapon is null || drawSniper)
        {
            draw_aim = 0;
            if (drawSniper)
                gui.DrawTexture(screen, sniperScope, ScaleMode.ScaleToFit);
        }
        else
            draw_aim = 1;
        // A hit of 20 gives an opacity of 0.2 and fades over about 200 fixed steps. The clamp also
        // absorbs a _dmg drained slightly below zero.
        gui.Color = Color.White.WithAlpha(Math.Clamp(_dmg / 100f, 0f, 1f));
        gui.DrawTexture(screen, blood, ScaleMode.ScaleToFit);
    }
}
