namespace Barricade.Engine.Input;

/// <summary>
/// Keyboard keys the engine tracks, named by where they sit on a US layout: <c>A</c>..<c>Z</c> the
/// letters, <c>Alpha0</c>..<c>Alpha9</c> the digit row (not the keypad), <c>Grave</c> the key left
/// of 1, <c>Up</c>/<c>Down</c>/<c>Left</c>/<c>Right</c> the arrows. <c>None</c> is no key.
/// </summary>
// The members are the key caps' own names; a comment on each would only repeat it.
#pragma warning disable CS1591
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Escape, Space, Enter, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Grave, Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash,
    CapsLock, Insert, Delete, Home, End, PageUp, PageDown,
}
#pragma warning restore CS1591
