using Barricade.Engine.Animation;
using Barricade.Engine.Audio;
using Barricade.Engine.Messaging;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Arena;
using Barricade.Game.Combat;
using Barricade.Game.Core;

namespace Barricade.Game.Zombies;

/// <summary>
/// A zombie's body: health, the removable head and arms, the ambient and hit sounds, the ragdoll
/// and the death with its rewards; every physics step it also picks its target and strikes logs
/// and the player within reach.
/// </summary>
public sealed class zombie_controller : Component
{
    private static readonly MessageName AddScore = "add_score";

    private const float AmbientRange = 10f;
    private const int LogBlow = 25;
    private const int PlayerBlow = 10;
    private const int KillReward = 25;

    public int health = 100;
    public string head_name = "mesh_Head";
    public string leftHand_name = "mesh_L_UpperArm";
    public string leftHand2_name = "mesh_L_Forearm";
    public string leftHand3_name = "mesh_L_Hand";
    public string rightHand_name = "mesh_R_UpperArm";
    public string rightHand2_name = "mesh_R_Forearm";
    public string rightHand3_name = "mesh_R_Hand";
    public bool distructive = true;
    public SceneObject? head;
    public SceneObject? leftHand;
    internal SceneObject? leftHand2;
    internal SceneObject? leftHand3;
    public SceneObject? rightHand;
    internal SceneObject? rightHand2;
    internal SceneObject? rightHand3;
    public Rigidbody? headBody;
    internal AudioSource? sound;
    public AudioClip? hit;
    public AudioClip? rush;
    public AudioClip? death;
    public SceneObject? player;
    public float destroyTimeOut = 10f;
    public AudioClip? woodHit;
    internal int one_hp;
    internal float counter = 10f;

    // Looked up every step; kept between steps.
    private AudioSource? _ambient;
    private zombie_move? _move;

    // The logs' list follows the scene, so it is looked up once, on the game thread.
    private SceneObjectList? _logs;

    // What this step's decision leaves for the game thread.
    private int _ambientChange;
    private SceneObject? _logHit;
    private bool _playerHit;

    protected override void OnStart()
    {
        player = World.FindWithTag("Player");
        _logs = World.FindAllWithTag("Log");
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].ForEachInTree(static o => SetBodies(o, kinematic: true));
        if (distructive)
        {
            head ??= Owner.FindChild(head_name);
            leftHand ??= Owner.FindChild(leftHand_name);
            leftHand2 ??= Owner.FindChild(leftHand2_name);
            leftHand3 ??= Owner.FindChild(leftHand3_name);
            rightHand ??= Owner.FindChild(rightHand_name);
            rightHand2 ??= Owner.FindChild(rightHand2_name);
            rightHand3 ??= Owner.FindChild(rightHand3_name);
        }
        sound = Owner.FindChild("sound")?.GetComponent<AudioSource>();
        // The ragdoll's parts wait on the zombie from its first life on, so its death allocates nothing.
        if (Owner.FindChild(ZombieSkeleton.Torso) is not null)
            Ragdoll.Prepare(Owner, ZombieSkeleton.Shape);
    }

    // The step is decided beside the other zombies (distances, targets, the strike counter: all
    // this zombie's own) and only what reaches further is done on the game thread: the ambient
    // sound started or stopped, a blow to a log or to the player.
    protected override bool OnFixedStepAlongside()
    {
        _ambientChange = AmbientChange();
        (_logHit, _playerHit) = (null, false);
        if (health >= 1)
            attack();
        return _ambientChange != 0 || _logHit is not null || _playerHit;
    }

    protected override void OnFixedStep()
    {
        if (_ambientChange > 0)
            _ambient?.Play();
        else if (_ambientChange < 0)
            _ambient?.Stop();
        if (_logHit is { } log)
        {
            log.GetComponent<log_control>()?.applyDamage(LogBlow);
            World.Audio.PlayAtPoint(woodHit, log.Position);
        }
        if (_playerHit && player is { IsDestroyed: false } p)
        {
            p.GetComponent<CombatFeedback>()?.ReportStruck(Owner.Position);
            p.GetComponent<weapon_controller>()?.applyDamage(PlayerBlow);
        }
    }

    // +1 when the ambient sound should start (the player came within range), -1 when it should stop.
    private int AmbientChange()
    {
        var ambient = OwnComponent(ref _ambient);
        if (ambient is null || !ambient.Enabled || player is null)
            return 0;
        var d = Vector3Distance(Owner, player);
        if (d <= AmbientRange && !ambient.IsPlaying)
            return 1;
        return d > AmbientRange && ambient.IsPlaying ? -1 : 0;
    }

    private void attack()
    {
        var move = OwnComponent(ref _move);
        var reach = move?.attackDistance ?? 3f;
        var logs = _logs!;
        if (logs.Count == 0)
            SetTarget(move, player);
        else
        {
            // By index: a foreach marks the list as walked, a write threads beside this one would share.
            for (var i = 0; i < logs.Count; i++)
            {
                var log = logs[i];
                if (Vector3Distance(Owner, log) <= reach)
                {
                    SetTarget(move, Owner);
                    counter -= 0.1f;
                    if (counter <= 0f)
                    {
                        _logHit = log;
                        counter = 10f;
                    }
                    break;
                }
                SetTarget(move, player);
            }
        }
        if (player is not null && !player.IsDestroyed && Vector3Distance(Owner, player) <= reach)
        {
            counter -= 0.1f;
            if (counter <= 0f)
            {
                _playerHit = true;
                counter = 10f;
            }
        }
    }

    private static void SetTarget(zombie_move? move, SceneObject? target)
    {
        if (move is not null)
            move.target = target;
    }

    private static float Vector3Distance(SceneObject a, SceneObject b) => System.Numerics.Vector3.Distance(a.Position, b.Position);

    /// <summary>Takes damage; the blow that brings health below 1 kills, rewards the player once and lets the body fall.</summary>
    public void applyDamage(int dmg)
    {
        if (health <= 0)
            return;
        health -= dmg;
        PlayOn(sound, hit);
        if (health >= 1)
            return;
        RequiredSend.To(World, "score_text", AddScore);
        if (Owner.GetComponent<zombie_move>() is { } move)
            move.Enabled = false;
        if (Owner.GetComponent<NavAgent>() is { } agent)
            agent.Enabled = false;
        if (Owner.GetComponent<AudioSource>() is { } ambient)
        {
            ambient.Stop();
            ambient.Enabled = false;
        }
        Owner.GetComponent<ClipAnimation>()?.Stop();
        if (dmg < 100)
            PlayOn(sound, death);
        // A living zombie's parts carry colliders only; the ragdoll's bodies and joints join them
        // now, as it falls (taken from those made ready at its start).
        if (Owner.GetComponent<Ragdoll>() is null && Owner.FindChild(ZombieSkeleton.Torso) is not null)
            Ragdoll.Build(Owner, ZombieSkeleton.Shape).Release();
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].ForEachInTree(static o =>
            {
                o.Layer = Layers.PlayerIgnore;
                SetBodies(o, kinematic: false);
            });
        if (player?.GetComponent<weapon_controller>() is { } wc)
            wc.coins += KillReward;
        // a pool of blood where it falls
        MarkPool.Of(World)?.AddBlood(Owner.Position, 1.1f);
        Invoke(nameof(DestroyNow), destroyTimeOut);
        World.Destroy(Owner.GetComponent<CapsuleCollider>());
    }

    // Without an iterator: runs for every part of every zombie that starts or dies.
    private static void SetBodies(SceneObject o, bool kinematic)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody rb)
            {
                rb.IsKinematic = kinematic;
                rb.MaxPushSpeed = CorpsePushSpeed;
            }
        }
    }

    /// <summary>
    /// The most speed a shot's push gives a part of a corpse (m/s). The push, damage × 1000 N for
    /// a step, would fling a 4 kg head at hundreds of m/s and the whole body after it; this still
    /// throws the body visibly, and lets it come to rest.
    /// </summary>
    public const float CorpsePushSpeed = 8f;

    private static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null)
            return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Takes the head off, once; silent when the zombie is already dead.</summary>
    public void headRush()
    {
        if (!distructive || !IsShown(head))
            return;
        var top = Owner.GetComponent<AudioSource>();
        if (top is { Enabled: true })
        {
            top.Clip = rush;
            top.Play();
        }
        Hide(head);
    }

    /// <summary>Takes the whole left arm off, once.</summary>
    public void leftHandRush() => armRush(leftHand, leftHand2, leftHand3);

    /// <summary>Takes the whole right arm off, once.</summary>
    public void rightHandRush() => armRush(rightHand, rightHand2, rightHand3);

    private void armRush(SceneObject? upper, SceneObject? fore, SceneObject? hand)
    {
        if (!distructive || !IsShown(upper))
            return;
        PlayOn(sound, rush);
        Hide(upper);
        Hide(fore);
        Hide(hand);
    }

    /// <summary>The one-time health bonus: only the first value received counts.</summary>
    public void set_hp(int value)
    {
        if (one_hp != 0)
            return;
        one_hp = 1;
        health += value;
    }

    /// <summary>Removes the zombie with all its parts.</summary>
    public void DestroyNow() => World.Destroy(Owner);

    /// <summary>
    /// True while a body part is drawn. A removed part stops being drawn but keeps its collider
    /// and body, so later shots at that zone still hit it and push it.
    /// </summary>
    public static bool IsShown(SceneObject? part)
    {
        if (part is null || part.IsDestroyed || !part.ActiveInHierarchy)
            return false;
        var renderer = part.GetComponent<MeshRenderer>();
        return renderer is null || renderer.Enabled;
    }

    private static void Hide(SceneObject? part)
    {
        // A part with nothing to draw is hidden as a whole.
        if (part is not null && !HideRenderers(part))
            part.SetActive(false);
    }

    // Switches off every renderer in the tree; false when there was none.
    private static bool HideRenderers(SceneObject o)
    {
        var any = false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer r)
            {
                r.Enabled = false;
                any = true;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            any |= HideRenderers(children[i]);
        return any;
    }
}
