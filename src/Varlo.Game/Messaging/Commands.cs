/*
 * Declares for each message what values are well formed, who may say it, where it goes and how
 * delivery treats it. CommandSender acts on the entry it is given, which may be a changed copy;
 * CommandReceiver looks the name up through Find and judges the call by its own declared entry, so
 * a sender's copy cannot loosen MasterOnly or the value's form. The entries are immutable shared
 * values, and Acknowledged and Decision build those with common flags. Static fields are
 * initialised from top to bottom, so the two dictionaries must stay below the commands they list.
 */
using System.Collections.Frozen;
using Varlo.Rules;
using static Varlo.Game.Messaging.ValueForms;

namespace Varlo.Game.Messaging;

/// <summary>
/// Every command that travels in an envelope. A sender that needs other flags copies one with <c>with</c>.
/// </summary>
public static class Commands
{
    /// <summary>
    /// Before the seat list exists the receiver takes only this command, from the master, and
    /// WriteStartInfo.
    /// </summary>
    public static readonly Command GetPlayerListAndStartGame =
        new(nameof(GetPlayerListAndStartGame), SeatList) { MasterOnly = true };

    // A start that ends in a discard is one whose logs are wanted most.
    public static readonly Command WriteStartInfo =
        new(nameof(WriteStartInfo), Anything) { Ack = RpcAck.NoAck, SendOnDiscardRound = true };

    /// <summary>
    /// With Others as target the sender's own handler does not run online; in single player it
    /// does, since Deliver then runs everything here.
    /// </summary>
    public static readonly Command ReadyToStartGame = new(nameof(ReadyToStartGame), MatchId)
    {
        Target = Audience.Others,
        SendOnDiscardRound = true,
        MasterOnly = true,
    };

    /// <summary>
    /// The form lets anything through, but SpeaksFor then requires the value to equal the sending
    /// seat's NetworkId. If the master sends it, it runs on that device alone and no call goes out.
    /// </summary>
    public static readonly Command ClientReadyForRpc =
        new(nameof(ClientReadyForRpc), Anything) { Target = Audience.MasterClient, SendOnDiscardRound = true };

    public static readonly Command SetMatchId = new(nameof(SetMatchId), MatchId) { MasterOnly = true };

    public static readonly Command PickupFirst8Cards =
        Decision(nameof(PickupFirst8Cards), Deal) with { MasterOnly = true };

    /// <summary>
    /// OncePerSeat lets a master accept a repeated answer for a computer's seat without asking who
    /// owns the trick.
    /// </summary>
    public static readonly Command GrandVarloAnswer =
        Decision(nameof(GrandVarloAnswer), OneOf("GV", " ", "")) with { OncePerSeat = true };

    public static readonly Command LayDownExchangeCards =
        Decision(nameof(LayDownExchangeCards), CardIds) with { OncePerSeat = true };

    public static readonly Command TakeExchangeCards =
        Acknowledged(nameof(TakeExchangeCards), Anything) with { OncePerSeat = true };

    // Bets are not among what the seats compare.
    public static readonly Command VarloCalled = Acknowledged(nameof(VarloCalled), Seat) with { IsUnmet = true };

    /// <summary>
    /// Missing from OwedByComputer, so a repeat in another seat's name needs to have been heard
    /// here or to come from a master entitled to speak for that seat.
    /// </summary>
    public static readonly Command GetDraw = Decision(nameof(GetDraw), CardIds);

    /// <summary>
    /// Without OncePerSeat, a master takes a repeat for a computer's seat only if that seat owns
    /// the trick: seat 3's repeated request is refused while seat 2 owns it.
    /// </summary>
    public static readonly Command SetMahjongRequest =
        Decision(nameof(SetMahjongRequest), Number) with { CheckMissing = false };

    public static readonly Command DragonRecipient =
        Decision(nameof(DragonRecipient), Seat) with { CheckMissing = false };

    // The bomber's device asks without waiting for the others.
    public static readonly Command BombInterruptClicked =
        Acknowledged(nameof(BombInterruptClicked), CardIds) with { MayGoOnAtOnce = true };

    public static readonly Command AcknowledgeBombInterrupt = new(nameof(AcknowledgeBombInterrupt), Report)
    {
        Target = Audience.MasterClient,
        Ack = RpcAck.SendAck,
        CheckMissing = true,
    };

    public static readonly Command BombInterruptOK =
        Decision(nameof(BombInterruptOK), Report) with { MasterOnly = true };

    public static readonly Command SuspendBombInterrupt =
        Decision(nameof(SuspendBombInterrupt), Seat) with { MasterOnly = true };

    /// <summary>
    /// Must not be MasterOnly, since the bomber says it first and the master then passes it on
    /// under the bomber's SenderId with FromMasterclient set. On both ways the bomberId in the
    /// value must match SenderId, so 3 goes with 3.
    /// </summary>
    public static readonly Command BombInterruptSelected = Decision(nameof(BombInterruptSelected), Bomb);

    public static readonly Command AtSyncPoint = new(nameof(AtSyncPoint), Anything);

    /// <summary>
    /// MasterOnly does not shut out other seats here: their copies go through ConfirmationFault,
    /// which accepts one already heard, or a former master's repeat once every seat has met.
    /// </summary>
    public static readonly Command SynchronizationOK =
        Acknowledged(nameof(SynchronizationOK), Anything) with { Ack = RpcAck.SendAck, MasterOnly = true };

    public static readonly Command RPCReceived = new(nameof(RPCReceived), Anything);

    public static readonly Command DiscardRound = new(nameof(DiscardRound), Anything);

    public static readonly Command WriteDebugInfo =
        new(nameof(WriteDebugInfo), LogFolders.IsKnown) { SendOnDiscardRound = true };

    /// <summary>
    /// As RunsLocally is false, the online sender runs it only when the service brings the call
    /// back, so the target stays All rather than Others. While SkipToGameEnd is set, a seat other
    /// than the master may send it too.
    /// </summary>
    public static readonly Command ShowGameOverScreenMultiplayer =
        new(nameof(ShowGameOverScreenMultiplayer), Points) { MasterOnly = true, RunsLocally = false };

    /// <summary>
    /// Without UniqueId each one carries NoTimestamp and draws nothing from the clock.
    /// </summary>
    public static readonly Command LifeSign = new(nameof(LifeSign), Anything)
    {
        Ack = RpcAck.NoAck,
        SendOnDiscardRound = true,
        UniqueId = false,
        InternetCheck = false,
    };

    public static readonly Command PlayerIsBack = new(nameof(PlayerIsBack), value =>
        Seat(value) || value is BackFrom.NotResponding or BackFrom.Connectivity or BackFrom.Absent);

    public static readonly Command WaitForRejoin = new(nameof(WaitForRejoin), Seat);

    public static readonly Command SendReconnectState =
        new(nameof(SendReconnectState), Seat) { Target = Audience.MasterClient };

    public static readonly Command ReceiveReconnectState =
        new(nameof(ReceiveReconnectState), OneOf("true", "false")) { MasterOnly = true };

    public static readonly Command SendCurrentState =
        new(nameof(SendCurrentState), Anything) { Ack = RpcAck.SendAck, SendOnDiscardRound = true };

    /// <summary>
    /// Unlike ReceiveReconnectState it is not MasterOnly, so a seat that is not the master can send
    /// it in its own name.
    /// </summary>
    public static readonly Command ReceiveCurrentState =
        new(nameof(ReceiveCurrentState), State) { Ack = RpcAck.SendAck, CheckMissing = true };

    public static readonly Command AutoPlayer =
        new(nameof(AutoPlayer), OneOf(AutoPlay.NowAI, AutoPlay.AwayFromPhone, AutoPlay.SlowPlayer))
        {
            CheckMissing = true,
        };

    // Not held up by a second silent seat: until they hear it, the others go on waiting for the first.
    public static readonly Command ReplaceByAIClient = new(nameof(ReplaceByAIClient), Seat)
    {
        Ack = RpcAck.SendAck,
        SendOnDiscardRound = true,
        IsAcknowledged = true,
        MasterOnly = true,
    };

    /// <summary>
    /// Each receiving device checks its own PlayWithOpenCards setting and play step, and drops the
    /// move if either forbids it.
    /// </summary>
    public static readonly Command MoveCard = new(nameof(MoveCard), CardMove) { CheckMissing = true };

    /// <summary>A seat's one choice of a round, which the master makes for a seat that the computer has taken over.</summary>
    internal static readonly FrozenDictionary<Command, WaitFor> OwedByComputer = new Dictionary<Command, WaitFor>
    {
        [GrandVarloAnswer] = WaitFor.GVarloAnswers,
        [LayDownExchangeCards] = WaitFor.ReadyForExchange,
        [SetMahjongRequest] = WaitFor.GotMahjongRequest,
        [DragonRecipient] = WaitFor.DragonGifted,
    }.ToFrozenDictionary();

    /// <summary>The developer's plain remote call, which has no envelope.</summary>
    public const string SkiptoGameOver = nameof(SkiptoGameOver);

    /// <summary>
    /// A command left out of this list can still be sent, but Receive ignores it without a log
    /// line, and sending it again fails because Find gives null.
    /// </summary>
    private static readonly FrozenDictionary<string, Command> ByName = new[]
    {
        GetPlayerListAndStartGame, WriteStartInfo, ReadyToStartGame, ClientReadyForRpc, SetMatchId, PickupFirst8Cards,
        GrandVarloAnswer, LayDownExchangeCards, TakeExchangeCards, VarloCalled, GetDraw, SetMahjongRequest,
        DragonRecipient, BombInterruptClicked, AcknowledgeBombInterrupt, BombInterruptOK, SuspendBombInterrupt,
        BombInterruptSelected, AtSyncPoint, SynchronizationOK, RPCReceived, DiscardRound, WriteDebugInfo,
        ShowGameOverScreenMultiplayer, LifeSign, PlayerIsBack, WaitForRejoin, SendReconnectState, ReceiveReconnectState,
        SendCurrentState, ReceiveCurrentState, AutoPlayer, ReplaceByAIClient, MoveCard,
    }.ToFrozenDictionary(command => command.Name);

    /// <summary>Every remote call that a table answers.</summary>
    public static IEnumerable<string> Names => ByName.Keys.Append(SkiptoGameOver);

    /// <summary>
    /// Gives null for an unknown name, and for SkiptoGameOver, which Receive handles before it asks
    /// here.
    /// </summary>
    public static Command? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>
    /// IsAcknowledged makes the sender note its own words as heard, puts the router's
    /// DuplicateFilter before the handler and allows resends, which FormFault otherwise refuses. A
    /// later "with" overrides these flags, as SetMahjongRequest does with CheckMissing.
    /// </summary>
    private static Command Acknowledged(string name, Func<string, bool> form) =>
        new(name, form) { IsAcknowledged = true, CheckMissing = true };

    private static Command Decision(string name, Func<string, bool> form) =>
        Acknowledged(name, form) with { IsDecision = true };
}
