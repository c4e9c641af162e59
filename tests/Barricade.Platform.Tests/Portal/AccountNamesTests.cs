/*
 * Checks the account name rule, where Problem returns null for a good name and a message
 * otherwise. Names of 16 characters pass and 17 fail.
 */
using Barricade.Platform.PortalPlugin;

namespace Barricade.Platform.Tests.Portal;

public class AccountNamesTests
{
    [Theory]
    [InlineData("bob")]
    [InlineData("Zed_42")]
    [InlineData("a-b")]
    [InlineData("sixteen_chars_ok")]
    public void Good_names(string name) => Assert.Null(AccountNames.Problem(name));

    /// <summary>
    /// Length is judged before characters: the 24-character SQL text gets the length message, while
    /// the 9-character one gets the letters message. Letters outside ASCII are refused too.
    /// </summary>
    [Theory]
    [InlineData("", "Enter a name.")]
    [InlineData("ab", "3 to 16")]
    [InlineData("seventeen_chars_x", "3 to 16")]
    [InlineData("two words", "only letters")]
    [InlineData("x'; DROP TABLE scores;--", "3 to 16")]
    [InlineData("x';DROP--", "only letters")]
    [InlineData("bob\u00e9", "only letters")]
    [InlineData("b\u043eb", "only letters")]
    public void Bad_names_get_a_clear_message(string name, string part) =>
        Assert.Contains(part, AccountNames.Problem(name), StringComparison.Ordinal);
}
