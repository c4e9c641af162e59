/*
 * Checks the salted password hashing: a hash verifies with the same password, salt and iteration
 * count, and a change to any one of them makes Verify return false. The tests hash anew with a low
 * count to stay quick, and the last one guards the count used outside tests.
 */
using System.Text;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Platform.Tests.Portal;

public class PasswordHasherTests
{
    private const int Iterations = 1000;

    [Fact]
    public void The_hash_is_not_the_password_and_each_hash_gets_its_own_salt()
    {
        var (hash1, salt1) = PasswordHasher.Hash("hunter22", Iterations);
        var (hash2, salt2) = PasswordHasher.Hash("hunter22", Iterations);

        Assert.Equal(PasswordHasher.HashBytes, hash1.Length);
        Assert.Equal(PasswordHasher.SaltBytes, salt1.Length);
        Assert.DoesNotContain("hunter22", Encoding.UTF8.GetString(hash1), StringComparison.Ordinal);
        // xUnit compares arrays by content, so these two lines show that equal passwords get
        // different salts and therefore different hashes.
        Assert.NotEqual(salt1, salt2);
        Assert.NotEqual(hash1, hash2);
        Assert.True(PasswordHasher.Verify("hunter22", hash1, salt1, Iterations));
        Assert.True(PasswordHasher.Verify("hunter22", hash2, salt2, Iterations));
    }

    [Theory]
    [InlineData("hunter23")]
    [InlineData("Hunter22")]
    [InlineData("")]
    public void A_different_password_does_not_verify(string attempt)
    {
        var (hash, salt) = PasswordHasher.Hash("hunter22", Iterations);
        Assert.False(PasswordHasher.Verify(attempt, hash, salt, Iterations));
    }

    [Fact]
    public void Verification_depends_on_the_salt_and_the_iteration_count()
    {
        var (hash, salt) = PasswordHasher.Hash("hunter22", Iterations);
        // The change is made on a copy, so the checks further down still use the true salt and
        // fail for the iteration count alone. A count of 0 must give false, not an exception.
        var otherSalt = (byte[])salt.Clone();
        otherSalt[0] ^= 1;
        Assert.False(PasswordHasher.Verify("hunter22", hash, otherSalt, Iterations));
        Assert.False(PasswordHasher.Verify("hunter22", hash, salt, Iterations + 1));
        Assert.False(PasswordHasher.Verify("hunter22", hash, salt, 0));
    }

    // The comparison reads every byte (a fixed-time compare); a flip anywhere, or a stored hash
    // of another length, fails without an exception.
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(31)]
    public void A_stored_hash_changed_in_any_byte_fails(int index)
    {
        // Index 31 needs a hash of at least 32 bytes; a shorter one would fail here with an index
        // error.
        var (hash, salt) = PasswordHasher.Hash("hunter22", Iterations);
        hash[index] ^= 0x80;
        Assert.False(PasswordHasher.Verify("hunter22", hash, salt, Iterations));
    }

    [Fact]
    public void A_stored_hash_of_another_length_fails()
    {
        var (hash, salt) = PasswordHasher.Hash("hunter22", Iterations);
        // The first 16 bytes are correct, so a comparison that stopped at the stored length would
        // wrongly accept them, and would accept the empty hash too.
        Assert.False(PasswordHasher.Verify("hunter22", hash[..16], salt, Iterations));
        Assert.False(PasswordHasher.Verify("hunter22", [], salt, Iterations));
    }

    [Fact]
    public void The_production_work_factor_is_high()
    {
        // Lowering the default below 600,000 fails here, and the next line makes sure that new
        // settings really start with that default.
        Assert.True(PortalAccountSettings.DefaultHashIterations >= 600_000);
        Assert.Equal(PortalAccountSettings.DefaultHashIterations, new PortalAccountSettings().HashIterations);
    }
}
