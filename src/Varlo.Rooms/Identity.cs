namespace Varlo.Rooms;

/// <summary>Who a connection belongs to. Online it comes from the account, never from the client.</summary>
public sealed record Identity(string UserID, string NickName, string Level)
{
    public static Identity Nobody { get; } = new("", "", "");
}
