namespace Barricade.Platform.PortalPlugin;

/// <summary>The account store could not do its work; <see cref="Exception.Message"/> is fit for the panel.</summary>
public sealed class AccountStoreException : Exception
{
    public AccountStoreException()
    {
    }

    public AccountStoreException(string message) : base(message)
    {
    }

    public AccountStoreException(string message, Exception inner) : base(message, inner)
    {
    }
}
