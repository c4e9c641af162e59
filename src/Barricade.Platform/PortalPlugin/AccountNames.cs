namespace Barricade.Platform.PortalPlugin;

/// <summary>What makes an account name: 3 to 16 letters, digits, '_' or '-'.</summary>
public static class AccountNames
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    /// <summary>Null for a good name, otherwise the message the panel shows.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "Enter a name.";
        if (name.Length < MinLength || name.Length > MaxLength)
            return $"A name has {MinLength} to {MaxLength} characters.";
        foreach (var ch in name)
        {
            if (!IsNameChar(ch))
                return "A name may hold only letters, digits, '_' and '-'.";
        }
        return null;
    }

    // ASCII only, so two names that look alike are never two accounts.
    public static bool IsNameChar(char ch) => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-';
}
