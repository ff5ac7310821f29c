using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace Varlo.Server.Accounts;

/// <summary>Salted, slow hashes. Each records its own cost, so the cost can be raised later.</summary>
internal sealed class Passwords(int iterations)
{
    private readonly PasswordHasher<Passwords> hasher =
        new(Options.Create(new PasswordHasherOptions { IterationCount = iterations }));

    public string Hash(string password) => hasher.HashPassword(this, password);

    public bool Matches(Account account, string password) =>
        hasher.VerifyHashedPassword(this, account.PasswordHash, password) != PasswordVerificationResult.Failed;
}
