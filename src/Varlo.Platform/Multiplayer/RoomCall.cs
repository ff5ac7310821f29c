namespace Varlo.Platform.Multiplayer;

/// <summary>A remote call as it arrives. The sender is the relay's word; the arguments are only the sender's.</summary>
public sealed record RoomCall(string Method, IReadOnlyList<string> Arguments, RoomPlayer Sender)
{
    /// <summary>The argument at this position, or the empty text if the sender left it out.</summary>
    public string Argument(int index = 0) => index < Arguments.Count ? Arguments[index] : "";
}
