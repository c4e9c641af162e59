using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Barricade.Engine.Scene;

/// <summary>
/// An object of the scene tree: a name, a tag, a layer, an active flag, a transform relative to
/// its parent, children and an ordered list of components. Objects made with
/// <see cref="World.CreateTemplate"/> are templates: outside the running scene, never found by
/// look-ups and never run, only copied.
/// </summary>
public sealed partial class SceneObject
{
    /// <summary>The tag every object starts with.</summary>
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    // The children's count on the object itself, so that posing a leaf (a bone) reads no list.
    private int _childCount;
    private readonly List<Component> _components = new();

    // Each component's class, side by side with _components: a look-up by a sealed class reads
    // this one array instead of every component object.
    private readonly List<nint> _componentTypes = new();
    private string _name;
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;

    internal SceneObject(World world, string name, bool template)
    {
        World = world;
        _name = name ?? "";
        IsTemplate = template;
        ActiveInHierarchy = !template;
    }

    /// <summary>The world the object belongs to.</summary>
    public World World { get; }

    /// <summary>True for an object made by <see cref="World.CreateTemplate"/>: never in the scene, only copied.</summary>
    public bool IsTemplate { get; }

    /// <summary>True once the object has been removed from the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request until the removal at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>True when the object survives scene loads (only its root's flag counts).</summary>
    public bool KeptOnLoad { get; internal set; }

    /// <summary>In the running scene and not yet removed.</summary>
    internal bool InScene => !IsTemplate && !IsDestroyed;

    // Index bookkeeping owned by World.
    internal bool Registered;

    // Stamped by walks that must meet each object once (on the main thread): a walk takes a new
    // value from NextVisitMark, so nothing needs clearing and no set is hashed.
    internal int VisitMark;
    private static int _visitMarks;

    internal static int NextVisitMark() => ++_visitMarks;
    internal bool Indexed;
    internal int NameSlot = -1;
    internal int TagSlot = -1;

    /// <summary>The object's name, as <see cref="World.Find"/> looks it up; null is kept as empty.</summary>
    public string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value)
                return;
            World.Index.Rename(this, _name, value);
            _name = value;
        }
    }

    /// <summary>The object's one tag; "Untagged" when it has none.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (_tag == value)
                return;
            World.Index.Retag(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>Layer index 0–31; moving layers takes effect at once (rays see the new layer).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= 32)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            if (_layer == value)
                return;
            _layer = value;
            World.NotifyLayerChanged(this);
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active: only then do its components run and look-ups find it.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The parent, or null for a root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The children in the order they were attached.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The attached components in the order they were added (removed ones stay until the end of the frame).</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The top of this object's tree.</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
                o = o.Parent;
            return o;
        }
    }

    /// <summary>Bumped whenever the component list changes (for handler caches).</summary>
    internal int ComponentVersion { get; private set; }

    /// <summary>Sets the object's own active flag; its tree's components start or stop running to match.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActive();
    }

    private void RefreshActive()
    {
        var now = !IsTemplate && _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (Registered && InScene)
            {
                World.Index.SetActive(this, now);
                foreach (var c in _components)
                    c.CallActiveChanged(now);
            }
        }
        foreach (var child in _children)
            child.RefreshActive();
    }

    // Enters the running scene: from now on look-ups see it while it is active.
    internal void Register()
    {
        Registered = true;
        ActiveInHierarchy = !IsTemplate && _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (ActiveInHierarchy && InScene)
            World.Index.Add(this);
    }

    internal void CopyBasicsFrom(SceneObject src)
    {
        _name = src._name;
        _tag = src._tag;
        _layer = src._layer;
        _activeSelf = src._activeSelf;
    }

    internal void AddComponentFromCopy(Component c) => Append(c);

    // A pooled copy's own parts (set on its top object only); null for every other object.
    internal CopyPool.Entry? Pooled;

    // Components added to this object during a pooled copy's life, waiting to be taken back.
    private List<Component>? _spares;

    /// <summary>How many times this object was used again after a destroy (a pooled copy); 0 for a new one.</summary>
    public int Reuses { get; internal set; }

    // Back from the pool: the source's name (or the given one), tag, layer, active flag and local pose.
    internal void ReviveFrom(SceneObject src, string? name)
    {
        _name = name ?? src._name;
        _tag = src._tag;
        _layer = src._layer;
        _activeSelf = src._activeSelf;
        KeptOnLoad = false;
        IsPendingDestroy = false;
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkTransformDirty();
    }

    // Leaving the scene for the pool: components that are not the copy's own wait as spares.
    internal void KeepSpares()
    {
        foreach (var c in _components)
        {
            if (c.PoolOwned)
                continue;
            _spares ??= new List<Component>();
            _spares.Add(c);
        }
    }

    // Makes a component of the class wait as a spare (unless one waits already), with room for it
    // in the component lists: the AddComponent that takes it later allocates nothing.
    internal T PrepareSpare<T>() where T : Component, new()
    {
        _spares ??= new List<Component>(4);
        foreach (var c in _spares)
        {
            if (c.GetType() == typeof(T))
                return (T)c;
        }
        var spare = new T();
        _spares.Add(spare);
        _components.EnsureCapacity(_components.Count + _spares.Count);
        _componentTypes.EnsureCapacity(_components.Count + _spares.Count);
        return spare;
    }

    // The copy's own components again, in the template's order (removed ones included).
    internal void SetComponentsForReuse(Component[] components, int from, int to)
    {
        _components.Clear();
        _componentTypes.Clear();
        for (var i = from; i < to; i++)
            Append(components[i]);
    }

    // Spares waiting on this object (for tests).
    internal int SpareCount => _spares?.Count ?? 0;

    // A spare of exactly the class, reset as new and detached, or null.
    private Component? TakeSpare(Type type)
    {
        var c = RemoveSpare(type);
        if (c is not null)
        {
            c.ResetAsNew();
            c.Owner = null!;
        }
        return c;
    }

    // A spare of exactly the class out of the spares as it is, or null.
    private Component? RemoveSpare(Type type)
    {
        if (_spares is null)
            return null;
        for (var i = 0; i < _spares.Count; i++)
        {
            var c = _spares[i];
            if (c.GetType() != type)
                continue;
            _spares[i] = _spares[^1];
            _spares.RemoveAt(_spares.Count - 1);
            return c;
        }
        return null;
    }

    // Lists a component with its class's moments; the class handles stay beside the components.
    private void Append(Component c)
    {
        c.Moments = ComponentMomentsOf.For(c.GetType());
        _components.Add(c);
        _componentTypes.Add(c.GetType().TypeHandle.Value);
        ComponentsChanged();
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null && Parent._children.Remove(this))
            Parent._childCount--;
        Parent = null;
    }

    /// <summary>Puts this object under a new parent (or at the top with null), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var old = Parent;
        if (Parent is not null && Parent._children.Remove(this))
            Parent._childCount--;
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            parent._childCount++;
        }
        World.HierarchyVersion++;
        if (Registered)
            World.Reparented(this, old, parent);
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        MarkTransformDirty();
        RefreshActive();
    }

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
        {
            if (c._name == name)
                return c;
        }
        return null;
    }

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
        {
            foreach (var d in c.SelfAndDescendants())
                yield return d;
        }
    }

    /// <summary>Visits this object and every descendant without allocating an iterator.</summary>
    public void ForEachInTree(Action<SceneObject> visit)
    {
        visit(this);
        for (var i = 0; i < _children.Count; i++)
            _children[i].ForEachInTree(visit);
    }

    /// <summary>Visits this object and every descendant with a state, so the visit needs no closure.</summary>
    public void ForEachInTree<TState>(TState state, Action<TState, SceneObject> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        visit(state, this);
        for (var i = 0; i < _children.Count; i++)
            _children[i].ForEachInTree(state, visit);
    }

    // ---- components ----

    /// <summary>Attaches a new component of the class (on a pooled copy, one it had before, reset as new).</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(TakeSpare(typeof(T)) ?? new T());

    /// <summary>Attaches a component. On a scene object it gets its at-load call at once.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Owner is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Owner.Name}'");
        // It stands in for a spare of its class, which is let go: kept, it would wait unused, and a
        // pooled copy given one such component each life would keep one more every time.
        RemoveSpare(component.GetType());
        return Attach(component);
    }

    private Component Attach(Component component)
    {
        component.Owner = this;
        Append(component);
        World.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentNow(Component component)
    {
        var i = _components.IndexOf(component);
        if (i < 0)
            return;
        _components.RemoveAt(i);
        _componentTypes.RemoveAt(i);
        ComponentsChanged();
    }

    private void ComponentsChanged()
    {
        ComponentVersion++;
        if (Indexed)
            World.Index.ComponentsChanged(this);
    }

    /// <summary>The first attached component of type <typeparamref name="T"/> (not removed), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var components = CollectionsMarshal.AsSpan(_components);
        if (SealedClass<T>.Is)
        {
            // Only the class itself can match: comparing type handles is cheaper than a cast.
            var type = typeof(T).TypeHandle.Value;
            var types = CollectionsMarshal.AsSpan(_componentTypes);
            for (var i = 0; i < types.Length; i++)
            {
                if (types[i] == type && !components[i].Removed)
                    return Unsafe.As<T>(components[i]);
            }
            return null;
        }
        foreach (var c in components)
        {
            if (c is T t && !c.Removed)
                return t;
        }
        return null;
    }

    private static class SealedClass<T>
    {
        public static readonly bool Is = typeof(T).IsSealed;
    }

    /// <summary>A component whose class name is the given text (e.g. "button_submit_s"), or null.</summary>
    public Component? GetComponent(string className)
    {
        foreach (var c in _components)
        {
            if (!c.Removed && c.GetType().Name == className)
                return c;
        }
        return null;
    }

    /// <summary>Every attached component of type <typeparamref name="T"/> (not removed), in order.</summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Removed)
                yield return t;
        }
    }

    /// <summary>The first component of the class on this object or below it.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of the class on this object and below it.</summary>
    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        ForEachInTree(o => list.AddRange(o.GetComponents<T>()));
        return list;
    }

    /// <inheritdoc />
    public override string ToString() => IsTemplate ? $"template '{Name}'" : $"'{Name}'";
}
