/*
 * Gives each way an account request can be turned down one shared instance, which
 * AccountController serialises as the reply in place of a result.
 */
namespace Varlo.Server.Accounts;

/// <summary>The account service's error record. Both members are keys of the app's string table.</summary>
public sealed record Refusal(string title, string detail)
{
    private const string Login = "Login failed";
    private const string Registration = "Registration failed";

    /// <summary>
    /// Answers an unknown name too, so the text does not tell which of the two was wrong.
    /// </summary>
    public static Refusal WrongPassword { get; } = new(Login, "wrong username or password");
    public static Refusal UnknownToken { get; } = new(Login, "login expired");
    /// <summary>
    /// A name that differs from an existing one only in letter case counts as taken.
    /// </summary>
    public static Refusal NameTaken { get; } = new(Registration, "username taken");
    public static Refusal BadName { get; } = new(Registration, "username not allowed");
    public static Refusal BadEmail { get; } = new(Registration, "email not allowed");
    public static Refusal BadPassword { get; } = new(Registration, "password not allowed");
    public static Refusal TooManyAttempts { get; } = new("Too many attempts", "try again later");
    public static Refusal UnknownAction { get; } = new("Request failed", "request not understood");
}
