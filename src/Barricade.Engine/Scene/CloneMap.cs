namespace Barricade.Engine.Scene;

/// <summary>
/// Pairs each object and component of a template tree with its copy, so references inside the
/// tree point into the copy; references outside the tree stay as they are.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);

    // A pool's map: the template's parts by their place in its order, pointed at one copy's
    // parts in the same order before each reuse, so a reused copy maps without new tables.
    private readonly Dictionary<SceneObject, int>? _objectPlaces;
    private readonly Dictionary<Component, int>? _componentPlaces;
    private SceneObject[] _copyObjects = [];
    private Component[] _copyComponents = [];

    /// <summary>An empty map; copying a tree fills it.</summary>
    public CloneMap()
    {
    }

    internal CloneMap(SceneObject[] sources, Component[] sourceComponents)
    {
        _objectPlaces = new Dictionary<SceneObject, int>(sources.Length, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < sources.Length; i++)
            _objectPlaces[sources[i]] = i;
        _componentPlaces = new Dictionary<Component, int>(sourceComponents.Length, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < sourceComponents.Length; i++)
            _componentPlaces[sourceComponents[i]] = i;
    }

    internal void Add(SceneObject source, SceneObject copy) => _objects[source] = copy;

    internal void Add(Component source, Component copy) => _components[source] = copy;

    // Points a pool's map at one copy's parts (in the template's order).
    internal void Point(SceneObject[] objects, Component[] components) => (_copyObjects, _copyComponents) = (objects, components);

    /// <summary>The copy of an object inside the copied tree; an object outside it (or null) comes back as it is.</summary>
    public SceneObject? Map(SceneObject? source)
    {
        if (source is null)
            return null;
        if (_objectPlaces is not null)
            return _objectPlaces.TryGetValue(source, out var i) ? _copyObjects[i] : source;
        return _objects.TryGetValue(source, out var copy) ? copy : source;
    }

    /// <summary>The copy of a component inside the copied tree; one outside it (or null) comes back as it is.</summary>
    public Component? Map(Component? source)
    {
        if (source is null)
            return null;
        if (_componentPlaces is not null)
            return _componentPlaces.TryGetValue(source, out var i) ? _copyComponents[i] : source;
        return _components.TryGetValue(source, out var copy) ? copy : source;
    }

    /// <summary><see cref="Map(SceneObject)"/> or <see cref="Map(Component)"/> for a field of any reference type; other values come back as they are.</summary>
    public T? MapAs<T>(T? source) where T : class => source switch
    {
        SceneObject o => (T)(object)Map(o)!,
        Component c => (T?)(object?)Map(c),
        _ => source,
    };
}
