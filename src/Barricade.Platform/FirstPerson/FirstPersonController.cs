using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Platform.VirtualControls;

namespace Barricade.Platform.FirstPerson;

/// <summary>
/// Walks and turns the player from the virtual axes "Horizontal" and "Vertical" (walk) and
/// "THorizontal" and "TVertical" (look), and jumps on "Jump". The camera is the child
/// "FirstPersonCharacter". The messages "en" and "en2" switch the controller on and off.
/// </summary>
public sealed class FirstPersonController : Component, ILookKick
{
    public const string CameraName = "FirstPersonCharacter";

    /// <summary>Walking speed in metres per second.</summary>
    public float WalkSpeed { get; set; } = 5f;

    /// <summary>Upward speed of a jump in metres per second.</summary>
    public float JumpSpeed { get; set; } = 5.5f;

    /// <summary>Downward acceleration in metres per second squared.</summary>
    public float Gravity { get; set; } = 18f;

    public float Radius { get; set; } = 0.35f;

    public float Height { get; set; } = 1.8f;

    /// <summary>Height of the camera above the feet.</summary>
    public float EyeHeight { get; set; } = 1.6f;

    /// <summary>The field of view the player starts with, in degrees.</summary>
    public const float DefaultFieldOfView = 65f;

    /// <summary>The narrowest and widest normal field of view a setting may ask for.</summary>
    public const float MinFieldOfView = 20f;

    public const float MaxFieldOfView = 120f;

    private float _normalFieldOfView = DefaultFieldOfView;

    /// <summary>
    /// The player's normal vertical field of view in degrees: the camera's own, and what the
    /// sniper's unzoom eases back to. Setting it changes the camera at once, unless the camera is
    /// zoomed (its blur is on), which then eases back to the new value; values outside 20 to 120
    /// are clamped, and one that is not a number is refused with a log line.
    /// </summary>
    public float NormalFieldOfView
    {
        get => _normalFieldOfView;
        set
        {
            if (!float.IsFinite(value))
            {
                Owner?.World.Print($"warning: field of view {value} is not a number of degrees; it stays {_normalFieldOfView}");
                return;
            }
            _normalFieldOfView = Math.Clamp(value, MinFieldOfView, MaxFieldOfView);
            var camera = (CameraObject ?? Owner?.FindChild(CameraName))?.GetComponent<Camera>();
            if (camera is { BlurEffect: false })
                camera.FieldOfView = _normalFieldOfView;
        }
    }

    /// <summary>The look, with the recoil <see cref="MouseLook.kick"/>.</summary>
    public MouseLook Look { get; } = new();

    /// <summary>The look's recoil, as shots see it.</summary>
    public float kick
    {
        get => Look.kick;
        set => Look.kick = value;
    }

    /// <summary>What the player collides with; null walks freely on the plane y = 0.</summary>
    public IPlayerCollision? Collision { get; set; }

    public bool Grounded { get; private set; } = true;

    public Vector3 Velocity { get; private set; }

    /// <summary>The camera object, found as the child "FirstPersonCharacter".</summary>
    public SceneObject? CameraObject { get; private set; }

    private float _verticalSpeed;

    /// <summary>Switches the controller on (message "en").</summary>
    public void en()
    {
        Enabled = true;
        UpdateCapture();
    }

    /// <summary>Switches the controller off (message "en2").</summary>
    public void en2()
    {
        Enabled = false;
        UpdateCapture();
    }

    protected override void OnStart()
    {
        CameraObject = Owner.FindChild(CameraName);
        var euler = Owner.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, euler);
        Look.Reset(MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI, 0f);
        UpdateCapture();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var dt = World.Time.DeltaTime;
        UpdateCapture();

        Look.Apply(input.GetAxis("THorizontal"), input.GetAxis("TVertical"), World.Time.UnscaledDeltaTime);
        Owner.Rotation = Look.BodyRotation;
        if (CameraObject is not null)
        {
            CameraObject.LocalRotation = Look.CameraRotation;
            CameraObject.LocalPosition = new Vector3(0, EyeHeight, 0);
        }
        if (dt <= 0)
            return;

        var walk = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        if (walk.LengthSquared() > 1)
            walk = Vector2.Normalize(walk);
        var right = Owner.Right;
        var forward = Vector3.Normalize(new Vector3(Owner.Forward.X, 0, Owner.Forward.Z));
        right = Vector3.Normalize(new Vector3(right.X, 0, right.Z));
        var horizontal = (right * walk.X + forward * walk.Y) * WalkSpeed;

        if (Grounded && input.GetButtonDown("Jump"))
            _verticalSpeed = JumpSpeed;
        else if (Grounded && _verticalSpeed < 0)
            _verticalSpeed = -1f; // keeps the feet pressed to the floor so grounding stays true
        _verticalSpeed -= Gravity * dt;

        var motion = (horizontal + new Vector3(0, _verticalSpeed, 0)) * dt;
        var before = Owner.Position;
        var after = Move(before, motion, out var grounded);
        Grounded = grounded;
        if (grounded && _verticalSpeed < 0)
            _verticalSpeed = 0;
        if (motion.Y > 0 && after.Y < before.Y + motion.Y - 1e-3f)
            _verticalSpeed = 0; // bumped a ceiling
        Velocity = (after - before) / dt;
        Owner.Position = after;
    }

    /// <summary>The one place movement meets the world; the physics world can take this over.</summary>
    private Vector3 Move(Vector3 feet, Vector3 motion, out bool grounded)
    {
        if (Collision is not null)
            return Collision.Move(feet, motion, Radius, Height, out grounded);
        var p = feet + motion;
        grounded = p.Y <= 0;
        if (grounded)
            p.Y = 0;
        return p;
    }

    protected override void OnEnabledChanged() => UpdateCapture();

    protected override void OnDestroyed()
    {
        if (World.Input.CursorCaptured)
            World.Input.CursorCaptured = false;
    }

    // Mouse look needs the cursor captured while the controller plays; menus get it back.
    private void UpdateCapture()
    {
        if (Owner is null)
            return;
        var playing = Enabled && Owner.ActiveInHierarchy && World.Time.Scale > 0;
        World.Input.CursorCaptured = playing;
        var feeders = World.InputFeeders;
        for (var i = 0; i < feeders.Count; i++)
        {
            if (feeders[i] is VirtualControlPad pad)
                pad.TouchPadEnabled = playing;
        }
    }

    /// <summary>Builds the player: body "Player" (tag "Player") with this controller and the camera child.</summary>
    public static FirstPersonController CreatePlayer(World world, Vector3 feet, float yawDegrees)
    {
        ArgumentNullException.ThrowIfNull(world);
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = Layers.Player;
        player.Position = feet;
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var cam = world.CreateObject(CameraName, player);
        cam.Tag = Camera.MainCameraTag;
        cam.LocalPosition = new Vector3(0, 1.6f, 0);
        var camera = cam.AddComponent<Camera>();
        camera.CullingMask = ~(1 << Layers.Weapon);
        cam.AddComponent<AudioListener>();
        var controller = player.AddComponent<FirstPersonController>();
        camera.FieldOfView = controller.NormalFieldOfView;
        return controller;
    }
}
