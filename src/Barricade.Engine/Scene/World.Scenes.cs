namespace Barricade.Engine.Scene;

// The scene registry and scene loads.
public sealed partial class World
{
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    private string? _pendingScene;

    /// <summary>The current scene's name (empty before the first load).</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>The scene asked for this frame, loaded at its end; null when none.</summary>
    public string? PendingScene => _pendingScene;

    /// <summary>Raised after a scene load finished building (the host flushes prefs here).</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>The names of the registered scenes.</summary>
    public IReadOnlyCollection<string> SceneNames => _scenes.Keys;

    /// <summary>Registers the builder that fills a scene with its objects.</summary>
    public void RegisterScene(string name, Action<World> builder) => _scenes[name] = builder;

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            Log.Write($"error: there is no scene \"{name}\" to load");
            return;
        }
        _pendingScene = name;
    }

    /// <summary>Performs a pending scene load, if any. Called by the host at the end of a frame.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_pendingScene is null)
            return false;
        var name = _pendingScene;
        _pendingScene = null;
        LoadSceneNow(name);
        return true;
    }

    /// <summary>
    /// Destroys every object that is not kept, then builds the named scene and gives its objects
    /// their at-load calls. First activations follow before the next step or frame call.
    /// </summary>
    internal void LoadSceneNow(string name)
    {
        if (!_scenes.TryGetValue(name, out var builder))
            throw new ArgumentException($"there is no scene \"{name}\"", nameof(name));
        ClearForLoad();
        SceneName = name;
        Build(builder);
        SceneLoaded?.Invoke(name);
    }
}
