using System.Numerics;

namespace Barricade.Engine.Scene;

/// <summary>
/// Copies of one template that are used again instead of made anew: a copy taken from the pool
/// and later destroyed (<see cref="World.Destroy(SceneObject)"/>) leaves the scene at the end of
/// that frame as any destroyed object does, then waits here; the next <see cref="Take"/> puts it
/// back as a fresh copy would be: the template's names, tags, layers, poses and components, each
/// component reset to a new one of its class and given the template's settings, then loaded and
/// started again. Components added during its life wait on their objects, and the next
/// <c>AddComponent</c> of that class there takes one back (reset as new). A copy whose tree lost
/// one of its parts is destroyed for good. A spawner of thousands makes no garbage this way.
/// </summary>
public sealed class CopyPool
{
    private readonly SceneObject _template;
    private readonly World _world;
    private readonly string _name;
    private readonly SceneObject[] _sources;
    private readonly int[] _parents;
    private readonly Component[] _sourceComponents;
    private readonly int[] _componentObject;
    private readonly Stack<Entry> _waiting = new();
    private readonly CloneMap _map;
    private readonly List<SceneObject> _strays = new();

    // One copy's objects and components, in the order of the template's.
    internal sealed class Entry(CopyPool pool, SceneObject[] objects, Component[] components)
    {
        public readonly CopyPool Pool = pool;
        public readonly SceneObject[] Objects = objects;
        public readonly Component[] Components = components;
    }

    /// <summary>An empty pool of copies of <paramref name="template"/> (a template or a scene object); throws for null.</summary>
    public CopyPool(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
        _world = template.World;
        _name = template.Name + "(Clone)";
        var objects = new List<SceneObject>();
        var parents = new List<int>();
        Flatten(template, -1, objects, parents);
        _sources = [.. objects];
        _parents = [.. parents];
        var components = new List<Component>();
        var owners = new List<int>();
        for (var i = 0; i < _sources.Length; i++)
        {
            foreach (var c in _sources[i].Components)
            {
                if (c.Removed)
                    continue;
                components.Add(c);
                owners.Add(i);
            }
        }
        _sourceComponents = [.. components];
        _componentObject = [.. owners];
        _map = new CloneMap(_sources, _sourceComponents);
    }

    /// <summary>The template the copies are made from.</summary>
    public SceneObject Template => _template;

    /// <summary>Copies destroyed and waiting to be used again.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Copies made new so far (the rest of the takes were reused).</summary>
    public int Made { get; private set; }

    private static void Flatten(SceneObject o, int parent, List<SceneObject> objects, List<int> parents)
    {
        var index = objects.Count;
        objects.Add(o);
        parents.Add(parent);
        for (var i = 0; i < o.Children.Count; i++)
            Flatten(o.Children[i], index, objects, parents);
    }

    /// <summary>
    /// A copy of the template at the world position and rotation (under a parent when given): a
    /// waiting one put back as new, or a new one (<see cref="World.Instantiate"/>). Its components
    /// get their at-load calls before this returns, and their first activation at the next start pass.
    /// </summary>
    public SceneObject Take(Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (_waiting.TryPop(out var entry))
            return Revive(entry, position, rotation, parent);
        var copy = _world.Instantiate(_template, position, rotation, parent);
        var objects = new SceneObject[_sources.Length];
        var filled = 0;
        Fill(copy, objects, ref filled);
        // The copy's components are the first ones of each object, in the template's order.
        var components = new Component[_sourceComponents.Length];
        var placed = new int[objects.Length];
        for (var i = 0; i < components.Length; i++)
        {
            var owner = _componentObject[i];
            components[i] = objects[owner].Components[placed[owner]++];
            components[i].PoolOwned = true;
        }
        copy.Pooled = new Entry(this, objects, components);
        Made++;
        return copy;
    }

    private static void Fill(SceneObject o, SceneObject[] into, ref int filled)
    {
        into[filled++] = o;
        for (var i = 0; i < o.Children.Count; i++)
            Fill(o.Children[i], into, ref filled);
    }

    // Leaves the scene as a destroyed tree does, keeping its objects and components; false when
    // the tree is no longer whole (it is then destroyed for good).
    internal bool Retire(Entry entry)
    {
        var objects = entry.Objects;
        // The copy's own objects are stamped, so a child is told apart from them without a search.
        var mark = SceneObject.NextVisitMark();
        for (var i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || (i > 0 && o.Parent != objects[_parents[i]]))
                return false;
            o.VisitMark = mark;
        }
        // Anything put under a part during its life (another pool's copy too) leaves with it. They
        // are gathered first, as taking them out runs destroy calls that may stamp objects too; a
        // stray copy of this pool retires in here again and gathers after these.
        var first = _strays.Count;
        for (var i = 0; i < objects.Length; i++)
        {
            var children = objects[i].Children;
            for (var k = 0; k < children.Count; k++)
            {
                if (children[k].VisitMark != mark)
                    _strays.Add(children[k]);
            }
        }
        var end = _strays.Count;
        for (var i = first; i < end; i++)
            _world.TakeOut(_strays[i]);
        _strays.RemoveRange(first, end - first);
        for (var i = objects.Length - 1; i >= 0; i--)
            _world.RetireObject(objects[i]);
        _waiting.Push(entry);
        return true;
    }

    private SceneObject Revive(Entry entry, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var objects = entry.Objects;
        var components = entry.Components;
        for (var i = 0; i < objects.Length; i++)
            objects[i].ReviveFrom(_sources[i], i == 0 ? _name : null);
        var from = 0;
        for (var i = 0; i < objects.Length; i++)
        {
            var to = from;
            while (to < components.Length && _componentObject[to] == i)
                to++;
            objects[i].SetComponentsForReuse(components, from, to);
            from = to;
        }
        var root = objects[0];
        if (parent is not null)
            root.SetParent(parent, keepWorldPose: false);
        root.Rotation = rotation;
        root.Position = position;
        foreach (var c in components)
            c.ResetAsNew();
        _map.Point(objects, components);
        for (var i = 0; i < components.Length; i++)
            components[i].CallCopyFrom(_sourceComponents[i], _map);
        _world.ReturnToScene(root);
        return root;
    }
}
