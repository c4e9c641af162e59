using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Gui;
using Barricade.Engine.Input;
using Barricade.Engine.Services;
using Barricade.Engine.Storage;
using Barricade.Engine.Time;

namespace Barricade.Engine.Scene;

/// <summary>
/// The engine as the game's components see it: the running scene with its look-ups, messages,
/// copies, destruction and scene loads, and the services (time, input, GUI, audio, prefs, log,
/// platform). One world per host; nothing here is static, so tests can run side by side.
/// </summary>
public sealed partial class World
{
    internal readonly ObjectIndex Index = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<IEngineSystem> _systems = new();

    internal World(GameLog log, IPrefs prefs, IPlatform platform, AudioSystem audio, int seed, int maxStepsPerFrame = 8)
    {
        _clock = new FixedStepClock(maxStepsPerFrame);
        _stepAlongside = new AlongsideCalls(step: true);
        _frameAlongside = new AlongsideCalls(step: false);
        Log = log;
        Prefs = prefs;
        Platform = platform;
        Audio = audio;
        Random = new Random(seed);
    }

    /// <summary>
    /// Whether the parts of component calls that run beside one another (a crowd's per-step and
    /// per-frame work) are shared out over worker threads; off, they run one after another on the
    /// game thread, in the same order and with the same outcome.
    /// </summary>
    public bool ConcurrentCalls { get; set; } = true;

    /// <summary>The game clock: frame time, physics step, time scale.</summary>
    public GameTime Time { get; } = new();

    /// <summary>This frame's input.</summary>
    public InputState Input { get; } = new();

    /// <summary>The game's log.</summary>
    public GameLog Log { get; }

    /// <summary>The player's stored preferences.</summary>
    public IPrefs Prefs { get; }

    /// <summary>What the game may ask of the machine it runs on: the page address, the browser, fullscreen.</summary>
    public IPlatform Platform { get; }

    /// <summary>Sound playback.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The seeded random source; the only one the game should use.</summary>
    public Random Random { get; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; internal set; } = 1280;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; internal set; } = 720;

    /// <summary>The draw list of the last GUI drawing pass.</summary>
    public GuiDrawList GuiDrawList { get; } = new();

    /// <summary>Top-level objects of the running scene (kept objects included).</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Engine services that run at fixed points of the frame.</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Number of active objects in the scene.</summary>
    public int ActiveObjectCount => Index.Count;

    /// <summary>Adds an engine service; it runs at its fixed points of the frame in the order added.</summary>
    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    /// <summary>Bumped whenever any object's transform changes (lets systems skip unchanged frames).</summary>
    public int TransformEpoch { get; internal set; }

    // While set, moved objects leave the epoch alone: a pass that moves objects on many threads
    // bumps it once when done instead.
    internal bool TransformEpochHeld;

    // Poses of the objects a system follows, written by the objects as they move.
    internal readonly PoseBoard Poses = new();

    // Bumped whenever an object moves to another parent (lets systems keep what they know of trees).
    internal int HierarchyVersion;

    private readonly List<IInputFeeder> _feeders = new();

    /// <summary>Feeders that turn raw input into virtual buttons and axes each frame.</summary>
    public IReadOnlyList<IInputFeeder> InputFeeders => _feeders;

    /// <summary>Adds a feeder (once; a second add of the same feeder is ignored).</summary>
    public void AddInputFeeder(IInputFeeder feeder)
    {
        if (!_feeders.Contains(feeder))
            _feeders.Add(feeder);
    }

    /// <summary>Removes a feeder; one not added is ignored.</summary>
    public void RemoveInputFeeder(IInputFeeder feeder) => _feeders.Remove(feeder);

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    /// <summary>
    /// The first system of type <typeparamref name="T"/>; made by <paramref name="create"/> and
    /// added when there is none yet.
    /// </summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(create);
        if (GetSystem<T>() is { } system)
            return system;
        system = create(this);
        AddSystem(system);
        return system;
    }

    // ---- look-ups (active objects only) ----

    /// <summary>An active object with the name, or null.</summary>
    public SceneObject? Find(string name) => Index.FindByName(name);

    /// <summary>One active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => Index.FindByTag(tag);

    /// <summary>
    /// All active objects with the tag, in no particular order: the tag's own list, which follows
    /// the scene in place (copy it to keep the members of a moment). A <c>foreach</c> over it
    /// allocates nothing and sees the members it started with.
    /// </summary>
    public SceneObjectList FindAllWithTag(string tag) => Index.AllByTag(tag);

    /// <summary>
    /// Sends a message, no receiver required, to every object <see cref="FindAllWithTag"/> would
    /// give, as a loop over that list would; objects that answer nothing cost next to nothing.
    /// </summary>
    public void SendMessageToTag(string tag, Messaging.MessageName message, in Messaging.MessageArg arg = default)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(message);
        Index.SendToTag(tag, message, arg);
    }

    /// <summary>Active objects with the tag.</summary>
    public int CountWithTag(string tag) => Index.CountByTag(tag);

    /// <summary>All active objects with the name: the name's own list, which follows the scene in place.</summary>
    public SceneObjectList FindAll(string name) => Index.AllByName(name);

    // ---- creation ----

    /// <summary>Creates an object in the running scene (under a parent when given).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, template: false);
        if (parent is not null)
        {
            if (parent.IsTemplate)
                throw new InvalidOperationException($"use CreateTemplateChild to add '{name}' under {parent}");
            o.SetParent(parent, keepWorldPose: false);
        }
        else
            _roots.Add(o);
        o.Register();
        return o;
    }

    /// <summary>Creates a template: an object outside the running scene, only ever copied.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, template: true);
        if (parent is not null)
        {
            if (!parent.IsTemplate)
                throw new InvalidOperationException($"template part '{name}' needs a template parent");
            o.SetParent(parent, keepWorldPose: false);
        }
        return o;
    }

    /// <summary>
    /// Copies a template (or any object) with all its children into the running scene at a
    /// world position and rotation. The copy is named after the source plus "(Clone)"; its
    /// children keep their names. Its components get their at-load calls before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var map = new CloneMap();
        var copy = CopyTree(source, parent, map);
        copy.Name = source.Name + "(Clone)";
        copy.LocalScale = source.LocalScale;
        copy.Rotation = rotation;
        copy.Position = position;
        // Components first exist, then take their settings, so references between them remap.
        var pairs = new List<(Component src, Component dst)>();
        CollectComponents(source, copy, map, pairs);
        foreach (var (src, dst) in pairs)
            dst.CallCopyFrom(src, map);
        foreach (var (_, dst) in pairs)
            dst.Owner.AddComponentFromCopy(dst);
        copy.ForEachInTree(static o => o.Register());
        LoadComponents(copy);
        return copy;
    }

    private SceneObject CopyTree(SceneObject src, SceneObject? parent, CloneMap map)
    {
        var o = new SceneObject(this, src.Name, template: false);
        map.Add(src, o);
        o.CopyBasicsFrom(src);
        if (parent is not null)
            o.SetParent(parent, keepWorldPose: false);
        else
            _roots.Add(o);
        foreach (var child in src.Children)
        {
            var c = CopyTree(child, o, map);
            c.LocalPosition = child.LocalPosition;
            c.LocalRotation = child.LocalRotation;
            c.LocalScale = child.LocalScale;
        }
        return o;
    }

    private static void CollectComponents(SceneObject src, SceneObject dst, CloneMap map, List<(Component, Component)> pairs)
    {
        foreach (var c in src.Components)
        {
            if (c.Removed)
                continue;
            var copy = ComponentFactory.Create(c.GetType());
            copy.Owner = dst;
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        for (var i = 0; i < src.Children.Count; i++)
            CollectComponents(src.Children[i], dst.Children[i], map, pairs);
    }

    /// <summary>Runs the at-load calls of every component in the tree and queues their first activation.</summary>
    internal void LoadComponents(SceneObject root)
    {
        // By place: an at-load call that adds a component loads it itself, and removals wait for the frame's end.
        root.ForEachInTree(this, static (world, o) =>
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                world.LoadComponent(components[i]);
        });
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.IsTemplate || _building)
            return;
        LoadComponent(c);
    }

    private void LoadComponent(Component c)
    {
        if (c.Loaded || c.Removed || c.Owner.IsDestroyed)
            return;
        c.Loaded = true;
        c.CallLoad();
        _pendingStart.Add(c);
    }

    // ---- destruction ----

    /// <summary>
    /// Destroys an object and all its children at the end of the frame's per-frame calls; until
    /// then look-ups still find it.
    /// </summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsPendingDestroy || o.IsTemplate)
            return;
        o.IsPendingDestroy = true;
        _pendingDestroy.Add(o);
    }

    /// <summary>Removes one component at the end of the frame's per-frame calls.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.Removed)
            return;
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>Marks an object (its whole tree) to survive scene loads.</summary>
    public void KeepOnLoad(SceneObject o) => o.Root.KeptOnLoad = true;

    internal void NotifyLayerChanged(SceneObject o)
    {
        if (!o.InScene)
            return;
        foreach (var s in _systems)
            s.LayerChanged(o);
    }

    // ---- log ----

    /// <summary>Writes a plain line to the log.</summary>
    public void Print(string line) => Log.Write(line);
}
