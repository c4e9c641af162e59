/*
 * Drives the player's weapons and purchases once a frame: switching first, then attack, zoom and
 * reload for the weapon in hand, and last a ray from the camera that finds something to buy or
 * repair. The parts share `canChange`, a busy lock that the animation state hooks also open and
 * close. A reload closes it, runs as a routine across frames and opens it again after its wait.
 * The look step also sets the prompt state (`draw`, `drawCost`, `_cost`) and takes payment from
 * `coins`.
 */
using Barricade.Engine.Input;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Arena;
using Barricade.Game.Core;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Combat;

// The per-frame handler: selection, attack, zoom, reloads, and buying or repairing what the player looks at.
public sealed partial class weapon_controller
{
    private static readonly Key[] SlotKeys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6];

    private const float LookReach = 2f;
    private const float ZoomedFieldOfView = 15f;
    // The unzoomed view of a player without the first-person controller's own setting.
    private const float FallbackFieldOfView = 60f;
    private const double ReloadSeconds = 2.0;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetButtonDown("Change"))
            switchToNextOwned();
        // Slot i selects `weapons[i]`; both bounds are needed because either array may be the
        // shorter, and a weapon past the sixth has no number key.
        for (var i = 0; i < SlotKeys.Length && i < weapons.Length; i++)
        {
            if (input.GetKeyDown(SlotKeys[i]))
                switchWeapon(weapons[i]);
        }
        // Read only after the switches above, so a weapon taken up in this frame is the one that
        // attacks, zooms and reloads.
        var w = currentWeapon;
        if (w is not null && World.Time.Scale > 0f)
        {
            attack(w);
            sniperZoom(w.type == weaponType.sniper);
            if (w.clipSize == 0 && canChange)
                startReload(w);
            // R with nothing in reserve starts no reload: it could never end, and its lock would
            // keep a loaded weapon from firing and from being switched away until ammunition is bought.
            if ((input.GetKeyDown(Key.R) || input.GetButtonDown("Reload")) && canChange && w.clipSize < w.maxClipSize && w.clips > 0)
                startReload(w);
        }
        lookAndBuy();
    }

    /// <summary>
    /// Closes the lock before the routine first waits, so the checks in `OnFrame` cannot start a
    /// second reload over this one. The need is the magazine's gap capped by the reserve: with 5 of
    /// 8 loaded and 2 in reserve, the gap of 3 becomes 2.
    /// </summary>
    private void startReload(Weapon w)
    {
        canChange = false;
        w.need = w.maxClipSize - w.clipSize;
        if (w.clips < w.need)
            w.need = w.clips;
        StartRoutine(reloadWeapon());
    }

    /// <summary>The reload: waits, plays the reload state, and after two seconds fills the magazine if it is not full yet.</summary>
    public IEnumerator<Wait?> reloadWeapon()
    {
        if (currentWeapon is null || currentWeapon.clips <= 0)
            yield break;
        yield return Wait.EndOfFrame;
        // Read again after each wait, since the weapon in hand may have changed or gone meanwhile.
        var w = currentWeapon;
        if (w is null)
            yield break;
        var animator = ModelAnimator();
        animator?.Play("Reload", -1, 0f);
        if (w.type == weaponType.shotgun)
            animator?.SetBool("reload", true);
        else if (w.position is not null)
            World.Audio.PlayAtPoint(w.reloadSound, w.position.Position);
        yield return Wait.ForSeconds(ReloadSeconds);
        w = currentWeapon;
        // The reload state's hook may already have moved the cartridges, which leaves `need` at 0,
        // so this transfer adds nothing twice. For a shotgun it loads at once whatever shells the
        // looping state has not yet inserted.
        if (w is not null && w.clipSize < w.maxClipSize)
            w.TransferNeed();
        canChange = true;
    }

    // Only the sniper rifle zooms; with any other weapon in hand the view eases back to normal, so a
    // switch away from a zoomed sniper leaves no narrowed view, hidden weapon or scope behind.
    private void sniperZoom(bool sniperInHand)
    {
        var main = MainCamera();
        var weaponCamera = World.FindWithTag("WeaponCamera")?.GetComponent<Camera>();
        // The zoom needs the open lock, so a shot or reload that closes it also drops the zoom.
        if (sniperInHand && canChange && World.Input.GetMouseButton(1))
        {
            drawSniper = true;
            if (main is not null)
            {
                // Each frame covers half of the remaining gap: from 60 the view goes to 37.5, then
                // 26.25, nearing 15.
                main.FieldOfView += (ZoomedFieldOfView - main.FieldOfView) * 0.5f;
                main.BlurEffect = true;
            }
            if (weaponCamera is { Enabled: true })
                weaponCamera.Enabled = false;
        }
        else
        {
            if (weaponCamera is { Enabled: false })
                weaponCamera.Enabled = true;
            if (main is not null)
            {
                main.BlurEffect = false;
                main.FieldOfView += (NormalFieldOfView() - main.FieldOfView) * 0.5f;
            }
            drawSniper = false;
        }
    }

    private float NormalFieldOfView() => Owner.GetComponent<FirstPersonController>()?.NormalFieldOfView ?? FallbackFieldOfView;

    private Camera? MainCamera() => World.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();

    private void lookAndBuy()
    {
        var eye = World.FindWithTag(Camera.MainCameraTag);
        if (eye is null || !World.Physics().Raycast(eye.Position, eye.Forward, LookReach, PhysicsWorld.DefaultRaycastLayers, out var hit))
        {
            // With nothing in reach the prompt must be hidden here, because the return skips the
            // update at the end.
            draw = false;
            showPrompt(false);
            return;
        }
        // Tags are compared on the root, so a hit on any child collider counts as the whole stand
        // or barricade.
        var root = hit.Collider.Owner.Root;
        var offer = false;
        var input = World.Input;
        var buyPressed = input.GetKeyDown(Key.E) || input.GetButtonDown("Buy");
        foreach (var w in weapons)
        {
            if (w.tagName != root.Tag)
                continue;
            offer = true;
            drawCost = true;
            // An owned weapon's stand sells ammunition, so the price shown depends on `enabled`,
            // read before any purchase in this frame.
            _cost = w.enabled ? w.ammoCost : w.cost;
            if (buyPressed)
                buyAtStand(w);
        }
        if (root.Tag == "LogCase" && root.GetComponent<log_case_control>() is { } barricade)
        {
            // A barricade with no empty slot makes no offer, so pressing buy there costs nothing.
            if (barricade.HasEmptySlot())
            {
                offer = true;
                drawCost = true;
                _cost = barricade.repairCost;
            }
            if (offer && buyPressed && coins >= barricade.repairCost)
            {
                barricade.Rebuild();
                coins -= barricade.repairCost;
                World.Audio.PlayAtPoint(woodRepair, root.Position);
            }
        }
        // A kit shows the prompt without setting `offer`, so the label below is not rewritten for
        // it.
        draw = offer || root.Name == "kit";
        showPrompt(draw);
        if (draw && offer && buyText?.GetComponent<ITextElement>() is { } label)
            label.Text = "Press       to buy\n" + _cost + "$";
    }

    private void buyAtStand(Weapon w)
    {
        if (w.enabled)
        {
            // Happens whether or not ammunition can be paid for or carried.
            switchWeapon(w);
            if (coins >= w.ammoCost && w.clips < w.maxClips)
            {
                // One purchase adds a magazine's worth, cut to the limit at full price: 80 in
                // reserve plus 30 with a limit of 90 gives 90.
                w.clips += w.maxClipSize;
                coins -= w.ammoCost;
                if (w.clips > w.maxClips)
                    w.clips = w.maxClips;
                World.Audio.PlayAtPoint(buyClip, Owner.Position);
                // An empty weapon without reserve leaves the lock closed, as its reload routine
                // ends early; opening it here lets the next frame start the reload.
                canChange = true;
            }
        }
        else if (coins >= w.cost)
        {
            w.enabled = true;
            switchWeapon(w);
            coins -= w.cost;
            World.Audio.PlayAtPoint(buyClip, Owner.Position);
        }
    }

    private void showPrompt(bool shown)
    {
        buyText?.SetActive(shown);
        buyBtn?.SetActive(shown);
    }

    /// <summary>A supply kit was bought: full health for 100 coins.</summary>
    public void buy_kit()
    {
        hp = 100;
        coins -= 100;
    }
}
