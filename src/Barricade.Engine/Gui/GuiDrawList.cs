namespace Barricade.Engine.Gui;

/// <summary>The GUI draw list of one drawing pass, in draw order (back to front).</summary>
public sealed class GuiDrawList
{
    private readonly List<GuiDrawCommand> _items = new(256);

    // Sorting scratch, kept between frames so a frame's sort allocates nothing.
    private (int depth, int order)[] _keyed = [];
    private GuiDrawCommand[] _snapshot = [];

    /// <summary>The commands in draw order.</summary>
    public IReadOnlyList<GuiDrawCommand> Items => _items;

    /// <summary>Commands in the list.</summary>
    public int Count => _items.Count;

    /// <summary>The command at <paramref name="index"/> in draw order.</summary>
    public GuiDrawCommand this[int index] => _items[index];

    /// <summary>Commands drawn by components of the given class name.</summary>
    public IEnumerable<GuiDrawCommand> From(string source) => _items.Where(c => c.Source == source);

    /// <summary>Text commands, in draw order.</summary>
    public IEnumerable<GuiDrawCommand> Texts => _items.Where(c => c.Kind == DrawKind.Text);

    /// <summary>Textures of the given name, in draw order.</summary>
    public IEnumerable<GuiDrawCommand> TexturesNamed(string name) =>
        _items.Where(c => c.Kind == DrawKind.Texture && c.Texture!.Name == name);

    // Higher depth first (behind), so lower depth ends up in front; ties keep issue order.
    internal void Build(IReadOnlyList<GuiDrawCommand> commands)
    {
        _items.Clear();
        _items.AddRange(commands);
        var n = _items.Count;
        if (n > 1)
        {
            if (_keyed.Length < n)
            {
                _keyed = new (int, int)[Math.Max(n, _keyed.Length * 2)];
                _snapshot = new GuiDrawCommand[_keyed.Length];
            }
            var keyed = _keyed.AsSpan(0, n);
            for (var i = 0; i < n; i++)
                keyed[i] = (_items[i].Depth, i);
            _items.CopyTo(_snapshot);
            keyed.Sort(static (a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.order.CompareTo(b.order));
            for (var i = 0; i < n; i++)
                _items[i] = _snapshot[keyed[i].order];
            Array.Clear(_snapshot, 0, n);
        }
    }
}
