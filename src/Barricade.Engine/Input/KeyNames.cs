namespace Barricade.Engine.Input;

/// <summary>Maps the lower-case key names the game uses ("escape", "p", "1") to keys.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> ByName = Build();

    /// <summary>The key for a lower-case name ("escape", "p", "1"); false for an unknown name (case matters).</summary>
    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name, out key);

    /// <summary>The key's name as <see cref="TryParse"/> reads it; a key without one gets its enum name in lower case.</summary>
    public static string NameOf(Key key) =>
        ByName.FirstOrDefault(p => p.Value == key).Key ?? key.ToString().ToLowerInvariant();

    private static Dictionary<string, Key> Build()
    {
        var map = new Dictionary<string, Key>(StringComparer.Ordinal);
        for (var k = Key.A; k <= Key.Z; k++)
            map[((char)('a' + (k - Key.A))).ToString()] = k;
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            map[((char)('0' + (k - Key.Alpha0))).ToString()] = k;
        map["escape"] = Key.Escape;
        map["space"] = Key.Space;
        map["return"] = Key.Enter;
        map["enter"] = Key.Enter;
        map["tab"] = Key.Tab;
        map["backspace"] = Key.Backspace;
        map["left shift"] = Key.LeftShift;
        map["right shift"] = Key.RightShift;
        map["left ctrl"] = Key.LeftControl;
        map["right ctrl"] = Key.RightControl;
        map["left alt"] = Key.LeftAlt;
        map["right alt"] = Key.RightAlt;
        map["up"] = Key.Up;
        map["down"] = Key.Down;
        map["left"] = Key.Left;
        map["right"] = Key.Right;
        for (var k = Key.F1; k <= Key.F12; k++)
            map["f" + (k - Key.F1 + 1)] = k;
        map["`"] = Key.Grave;
        map["-"] = Key.Minus;
        map["="] = Key.Equal;
        map["["] = Key.LeftBracket;
        map["]"] = Key.RightBracket;
        map[";"] = Key.Semicolon;
        map["'"] = Key.Apostrophe;
        map[","] = Key.Comma;
        map["."] = Key.Period;
        map["/"] = Key.Slash;
        map["\\"] = Key.Backslash;
        map["caps lock"] = Key.CapsLock;
        map["insert"] = Key.Insert;
        map["delete"] = Key.Delete;
        map["home"] = Key.Home;
        map["end"] = Key.End;
        map["page up"] = Key.PageUp;
        map["page down"] = Key.PageDown;
        return map;
    }
}
