using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;

namespace Varlo.Simulator.Load;

/// <summary>Takes one player to its table, and back in whenever the line gives up on the way there.</summary>
internal sealed class Guest : IRoomListener
{
    private const int RetryPauseMs = 1000;

    private readonly MultiplayerClient client;
    private readonly GameLoop loop;
    private readonly string table;
    private readonly CancellationToken seating;
    private readonly List<string> troubles = [];

    public Guest(MultiplayerClient client, GameLoop loop, string table, CancellationToken seating)
    {
        (this.client, this.loop, this.table, this.seating) = (client, loop, table, seating);
        client.Listen(this, seating);
    }

    /// <summary>The relay refused the token or the table: no new attempt can change that.</summary>
    public bool IsTurnedAway { get; private set; }

    public override string ToString() => $"{table} {client.State} {string.Join(' ', troubles)}".TrimEnd();

    void IRoomListener.OnConnected() => client.JoinOrCreateRoom(table, new RoomOptions(LoadRun.TableSize));

    void IRoomListener.OnDisconnected(DisconnectCause cause)
    {
        troubles.Add($"{cause}");
        if (cause == DisconnectCause.NotAuthorized)
            IsTurnedAway = true;
        else
            loop.After(RetryPauseMs, () => client.Reconnect(), seating);
    }

    void IRoomListener.OnJoinRoomFailed(JoinFailure failure)
    {
        troubles.Add($"{failure}");
        IsTurnedAway = true;
    }
}
