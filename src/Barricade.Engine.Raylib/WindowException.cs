namespace Barricade.Engine.Raylib;

/// <summary>The window could not be opened (no display, no OpenGL 3.3).</summary>
public sealed class WindowException : Exception
{
    public WindowException(string message)
        : base(message)
    {
    }

    public WindowException()
    {
    }

    public WindowException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
