using Barricade.Engine.Animation;
using Barricade.Engine.Audio;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Combat;

/// <summary>
/// The player's weapons, health and coins: the arsenal and switching, the trigger rules and the
/// shot, the per-frame actions (reload, zoom, buying, repair), the per-step pushes to the HUD, the
/// GUI overlays and the defeat. The busy lock <see cref="canChange"/> is opened and closed by the
/// weapon models' animation hooks.
/// </summary>
public sealed partial class weapon_controller : Component
{
    public SceneObject? buyBtn;
    public SceneObject? buyText;
    public TextStyle? font;
    public TextStyle? font_shadow;
    internal SceneObject? FirstPersonCharacter_obj;
    public SceneObject? pause_menu;
    internal int draw_aim;
    internal SceneObject? my_gui;
    public TextStyle? skin;
    public Texture2D? clipsRound;
    public Texture2D? button;
    public Texture2D? crosshair;
    public SceneObject? bulletMark;
    public SceneObject? bloodEffect;
    public SceneObject? dirtEffect;
    public int rayMask;
    public AudioClip? ammoPickup;
    public int hp = 100;
    public int maxHp = 100;
    public int coins;
    public Texture2D? coinsTex;
    public AudioClip? hitSound;
    public AudioClip? deathSound;
    public Texture2D? sniperScope;
    public AudioClip? buyClip;
    public SceneObject? endMenu;
    public SceneObject? menuControl;
    public SceneObject? useImage;
    public Texture2D? blood;
    public AudioClip? woodRepair;
    public Weapon[] weapons = [];
    public SceneObject? currentModel;
    public Weapon? currentWeapon;
    public bool canChange = true;
    internal bool draw;
    internal bool drawSniper;
    internal bool drawCost;
    internal int _cost;
    internal float _dmg;

    protected override void OnStart()
    {
        foreach (var w in weapons)
        {
            if (w.current)
            {
                switchWeapon(w);
                break;
            }
        }
        my_gui = World.Find("my_gui");
        FirstPersonCharacter_obj = World.Find("FirstPersonCharacter");
    }

    /// <summary>Makes the weapon the one in hand, unless it is not owned, already in hand or the weapon is busy.</summary>
    public void switchWeapon(Weapon? wpn)
    {
        if (wpn is null || !canChange || wpn == currentWeapon || !wpn.enabled || wpn.model is null)
            return;
        if (currentModel is not null)
            World.Destroy(currentModel);
        var at = wpn.position ?? Owner;
        var copy = World.Instantiate(wpn.model, at.Position, at.Rotation);
        if (wpn.parent is not null)
            copy.SetParent(wpn.parent, keepWorldPose: true);
        foreach (var w in weapons)
            w.current = false;
        currentModel = copy;
        currentWeapon = wpn;
        wpn.current = true;
        ModelAnimator()?.Play("Ready_go", -1, 0f);
    }

    /// <summary>The next owned weapon after the one flagged in hand, wrapping to the first.</summary>
    internal void switchToNextOwned()
    {
        var owned = new List<Weapon>();
        foreach (var w in weapons)
        {
            if (w.enabled)
                owned.Add(w);
        }
        if (owned.Count == 0)
            return;
        var k = 0;
        for (var i = 0; i < owned.Count; i++)
        {
            if (owned[i].current)
                k = i;
        }
        switchWeapon(k == owned.Count - 1 ? owned[0] : owned[k + 1]);
    }

    internal Animator? ModelAnimator() => currentModel is { IsDestroyed: false } m ? m.GetComponent<Animator>() : null;
}
