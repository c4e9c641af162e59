using Barricade.Engine.Scene;

namespace Barricade.Engine.Gui.Panels;

/// <summary>
/// One handler bound to a control's event by the scene: an operation of a component, called by
/// name with a fixed argument, or with the event's own value when no argument is given.
/// </summary>
public sealed record UiCall(Component Target, string Method, object? Argument = null, bool HasArgument = false);
