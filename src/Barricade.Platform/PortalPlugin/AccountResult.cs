namespace Barricade.Platform.PortalPlugin;

/// <summary>How a login or registration went: the account's name on success, else the message for the panel.</summary>
public sealed record AccountResult(bool Ok, string Message, string Name = "")
{
    public static AccountResult Success(string name, string message) => new(true, message, name);

    public static AccountResult Failure(string message) => new(false, message);
}
