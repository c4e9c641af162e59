namespace Barricade.Engine.Scene;

/// <summary>
/// Pairs each object and component of a template tree with its copy, so references inside the
/// tree point into the copy; references outside the tree stay as they are.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);

    internal void Add(SceneObject source, SceneObject copy) => _objects[source] = copy;

    internal void Add(Component source, Component copy) => _components[source] = copy;

    public SceneObject? Map(SceneObject? source) =>
        source is not null && _objects.TryGetValue(source, out var copy) ? copy : source;

    public Component? Map(Component? source) =>
        source is not null && _components.TryGetValue(source, out var copy) ? copy : source;

    public T? MapAs<T>(T? source) where T : class => source switch
    {
        SceneObject o => (T)(object)Map(o)!,
        Component c => (T?)(object?)Map(c),
        _ => source,
    };
}
