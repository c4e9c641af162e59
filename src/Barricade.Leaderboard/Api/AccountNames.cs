namespace Barricade.Leaderboard.Api;

/// <summary>The game's rule for names (3 to 16 ASCII letters, digits, '_' or '-') and passwords (8 to 128 characters).</summary>
internal static class AccountNames
{
    public const int MinLength = 3;
    public const int MaxLength = 16;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;

    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "Enter a name.";
        if (name.Length is < MinLength or > MaxLength)
            return $"A name has {MinLength} to {MaxLength} characters.";
        if (!name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-'))
            return "A name may hold only letters, digits, '_' and '-'.";
        return null;
    }

    /// <summary>Whether a login try is worth hashing: a name of the right shape and a password of at most the longest length.</summary>
    public static bool CanLogIn(string? name, string? password) =>
        NameProblem(name) is null && !string.IsNullOrEmpty(password) && password.Length <= MaxPasswordLength;

    public static string? PasswordProblem(string? password)
    {
        if (string.IsNullOrEmpty(password))
            return "Enter a password.";
        if (password.Length is < MinPasswordLength or > MaxPasswordLength)
            return $"A password has {MinPasswordLength} to {MaxPasswordLength} characters.";
        return null;
    }
}
