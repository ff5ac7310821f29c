using System.Text.RegularExpressions;

namespace Varlo.Server.Accounts;

/// <summary>What a new account must look like. The app's texts for the refusals repeat these limits.</summary>
internal static partial class RegistrationRules
{
    private const int ShortestName = 2;
    private const int LongestName = 16;
    private const int ShortestPassword = 6;
    private const int LongestPassword = 128;
    private const int LongestEmail = 254;

    public static Refusal? Check(string name, string email, string password) =>
        CheckName(name) ?? CheckEmail(email) ?? CheckPassword(password);

    // Without brackets nobody can pose as a computer seat or a deleted account.
    private static Refusal? CheckName(string name) =>
        name.Length is >= ShortestName and <= LongestName && WordsOfAnyScript().IsMatch(name) ? null : Refusal.BadName;

    private static Refusal? CheckEmail(string email) =>
        email.Length <= LongestEmail && SomebodyAtSomewhere().IsMatch(email) ? null : Refusal.BadEmail;

    private static Refusal? CheckPassword(string password) =>
        password.Length is >= ShortestPassword and <= LongestPassword ? null : Refusal.BadPassword;

    [GeneratedRegex(@"^[\p{L}\d_.-]+( [\p{L}\d_.-]+)*\z")]
    private static partial Regex WordsOfAnyScript();

    [GeneratedRegex(@"^\P{C}+@[^\p{C}@ ]+\z")]
    private static partial Regex SomebodyAtSomewhere();
}
