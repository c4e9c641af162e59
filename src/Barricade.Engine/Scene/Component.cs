using Barricade.Engine.Gui;

namespace Barricade.Engine.Scene;

/// <summary>
/// A part attached to a scene object: a game component or an engine part (camera, collider …).
/// The engine calls the overridden moments: at load, at first activation, every physics step,
/// every rendered frame and every GUI pass. A disabled component gets none of the per-step,
/// per-frame or GUI calls but still receives messages.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The engine context of the owner.</summary>
    public World World => Owner.World;

    /// <summary>Whether the component gets its per-step, per-frame and GUI calls; a change calls <see cref="OnEnabledChanged"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>
    /// The first component of the class on this object, as <see cref="SceneObject.GetComponent{T}"/>
    /// gives it, remembered in <paramref name="kept"/> between calls. Components are only ever
    /// added after the others, so the remembered one stays the answer until it is removed.
    /// </summary>
    protected T? OwnComponent<T>(ref T? kept) where T : Component
    {
        var k = kept;
        if (k is not null && !k.Removed && k.Owner == Owner)
            return k;
        return kept = Owner.GetComponent<T>();
    }

    internal bool Loaded;
    internal bool Started;
    internal bool Removed;
    internal ComponentMoments Moments;

    // One of a pooled copy's own components (not one added during its life).
    internal bool PoolOwned;

    // Times begun again as a new component (a pooled copy's reuse): calls and routines asked for
    // before carry the count of then and are dropped when reached.
    internal int Reuses;

    // As a new component of its class again, still on its object (a pooled copy's reuse).
    internal void ResetAsNew()
    {
        Reuses++;
        _enabled = true;
        Loaded = Started = Removed = false;
        ComponentReset.Reset(this);
    }

    /// <summary>At load: right after the object is loaded with its scene or created.</summary>
    protected virtual void OnLoad()
    {
    }

    /// <summary>At first activation: once, before the first per-step or per-frame call.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Every physics step (0.02 s of game time).</summary>
    protected virtual void OnFixedStep()
    {
    }

    /// <summary>Every rendered frame, also while paused.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>
    /// Every physics step, for a class whose step reads the scene but writes nothing beyond the
    /// component's own object and its parts: the engine runs this part for all such components at
    /// once, on the frame's worker threads, after the other components' per-step calls. It answers
    /// whether <see cref="OnFixedStep"/> is to follow on the game thread in the same step, for
    /// what reaches further (sounds, other objects); those follow in the order the components
    /// started. Shared objects may be read here only if nothing moves them during the pass.
    /// </summary>
    protected virtual bool OnFixedStepAlongside() => true;

    /// <summary>
    /// Every rendered frame, the per-frame counterpart of <see cref="OnFixedStepAlongside"/>: run
    /// at once for all such components after the other components' per-frame calls, answering
    /// whether <see cref="OnFrame"/> is to follow on the game thread.
    /// </summary>
    protected virtual bool OnFrameAlongside() => true;

    /// <summary>Every GUI pass; a frame has a layout pass and a drawing pass.</summary>
    protected virtual void OnGui(GuiPass gui)
    {
    }

    /// <summary>When the owner is destroyed or the component removed.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>When <see cref="Enabled"/> changes.</summary>
    protected virtual void OnEnabledChanged()
    {
    }

    /// <summary>When the owner becomes active or inactive in the hierarchy.</summary>
    protected virtual void OnActiveChanged(bool active)
    {
    }

    /// <summary>
    /// Copies this component's settings from a template's component. The default copies every
    /// public field, remapping references into the copied tree; engine parts with private state
    /// override it and call the base.
    /// </summary>
    protected virtual void CopyFrom(Component source, CloneMap map)
    {
        _enabled = source._enabled;
        FieldCopier.For(GetType())(source, this, map);
    }

    // The engine calls the moments through these, so subclasses override them as plain protected members.
    internal void CallLoad() => OnLoad();
    internal void CallStart() => OnStart();
    internal void CallFixedStep() => OnFixedStep();
    internal void CallFrame() => OnFrame();
    internal bool CallFixedStepAlongside() => OnFixedStepAlongside();
    internal bool CallFrameAlongside() => OnFrameAlongside();
    internal void CallGui(GuiPass gui) => OnGui(gui);
    internal void CallDestroyed() => OnDestroyed();
    internal void CallActiveChanged(bool active) => OnActiveChanged(active);
    internal void CallCopyFrom(Component source, CloneMap map) => CopyFrom(source, map);

    /// <summary>True while this component's per-step, per-frame and GUI calls run.</summary>
    public bool IsActiveAndEnabled => _enabled && Owner is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>Calls one of this component's own operations by name after game-time seconds.</summary>
    public void Invoke(string operation, float delaySeconds) => World.Invoke(this, operation, delaySeconds);

    /// <summary>Starts a routine owned by this component; it runs until its first wait now.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> routine) => World.StartRoutine(this, routine);

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
