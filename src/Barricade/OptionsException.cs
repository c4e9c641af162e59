namespace Barricade;

/// <summary>A command line or settings file the game cannot use; the message says why.</summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message)
        : base(message)
    {
    }

    public OptionsException()
    {
    }

    public OptionsException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
