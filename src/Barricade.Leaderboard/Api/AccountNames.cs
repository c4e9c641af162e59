namespace Barricade.Leaderboard.Api;

/// <summary>The game's rule for names (3 to 16 ASCII letters, digits, '_' or '-') and passwords (1 to 128 characters).</summary>
internal static class AccountNames
{
    public const int MinLength = 3;
    public const int MaxLength = 16;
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

    public static string? PasswordProblem(string? password)
    {
        if (string.IsNullOrEmpty(password))
            return "Enter a password.";
        if (password.Length > MaxPasswordLength)
            return $"A password has at most {MaxPasswordLength} characters.";
        return null;
    }
}
