using System.Globalization;
using System.Text.Json;
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Online;
using Varlo.Rooms;
using Varlo.Rules;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

/// <summary>
/// One device at the table that does not keep to the protocol. Its player plays on as usual, while a script sends, at
/// random moments and through the relay's limits like any other call, what the others must not believe or must not pay
/// for: repeats in other seats' names, the master's word from a client or out of its time, discards, floods, commands
/// that nobody may acknowledge or that reach one device alone, and well-formed nonsense.
/// </summary>
public sealed class Hostile(SimulatedWorld world, IReadOnlyList<Bot> bots)
{
    private const double MasterShare = 0.3;
    private const int SoonestMilliseconds = 500;
    private const int LatestMilliseconds = 20_000;
    private const int HugeLength = 16_000;

    // The kinds of calls below, of which each match has its own choice.
    private const int Kinds = 13;
    private const string Letters = "abcdefghijklmnopqrstuvwxyz0123456789{}[]\":,|_-";

    private static readonly string[] Folders = ["", LogFolders.Debug, LogFolders.Reserve, LogFolders.SendReport];

    // The chat, the floods of questions and the word that a seat is away came after the rest: they draw from a
    // generator and a schedule of their own, so that the other calls keep their mix and their moments on every seed.
    private const int LaterKinds = 3;
    private const int LaterSeed = 0x5C41;
    private const int LaterStamps = 5_000_000;

    private readonly Random random = world.NewRandom();
    private readonly Random later = new(world.Seed ^ LaterSeed);
    private int stamp;
    private int laterStamp = LaterStamps;
    private int repertoire;
    private int laterRepertoire;

    /// <summary>The player whose device misbehaves, once the table has started.</summary>
    public Bot? Player { get; private set; }

    /// <summary>The device held the master's role when it turned.</summary>
    public bool WasMaster { get; private set; }

    /// <summary>
    /// The device has held the master's role since it turned, from the start or because the honest master's line
    /// dropped for a moment, and with it the master's say over the table.
    /// </summary>
    public bool HasBeenMaster { get; private set; }

    /// <summary>The device holds the master's role at this moment.</summary>
    public bool IsMaster => Player is { Machine: { IsGone: false } machine } && machine.Device.Multiplayer.IsMasterClient;

    public IEnumerable<Bot> Honest => bots.Where(bot => bot != Player);

    public void Begin() => world.After(SoonestMilliseconds, Choose);

    private void Choose()
    {
        var master = bots.FirstOrDefault(bot => bot.Machine.Device.Multiplayer.IsMasterClient);
        if (!bots.All(bot => bot.Machine.Table is { gameStartSuccessfull: true }) || master is null)
        {
            world.After(SoonestMilliseconds, Choose);
            return;
        }

        var clients = bots.Where(bot => bot != master).ToList();
        WasMaster = clients.Count == 0 || random.NextDouble() < MasterShare;
        Player = WasMaster ? master : clients[random.Next(clients.Count)];
        // A script that discards soon loses its place, so in some matches it keeps to the rest, to be seen all match.
        repertoire = random.Next(1, 1 << Kinds);
        laterRepertoire = later.Next(1, 1 << LaterKinds);
        Player.Machine.Note(
            $"turns hostile with the calls {Convert.ToString(repertoire, 2)} and {Convert.ToString(laterRepertoire, 2)}");
        Later();
        world.After(later.Next(SoonestMilliseconds, LatestMilliseconds), Pester);
    }

    /// <summary>Asked by the audit, which looks at the table every second.</summary>
    public void NoteTheMaster()
    {
        if (Player is { Machine: { IsRunning: true } machine } && machine.Device.Multiplayer.IsMasterClient
            && !HasBeenMaster)
        {
            HasBeenMaster = true;
            machine.Note("holds the master's role");
        }
    }

    private void Later() => world.After(random.Next(SoonestMilliseconds, LatestMilliseconds), Strike);

    private void Strike()
    {
        var machine = Player!.Machine;
        if (machine.IsGone || Player.IsDone)
            return;
        if (machine.IsRunning && machine.Table is { } table)
        {
            var device = machine.Device;
            device.Loop.Post(() => Misbehave(new Script(device.Multiplayer, table, random, () => stamp++)));
        }

        Later();
    }

    /// <summary>Goes on past the match's end, where the chat is open, for as long as the device is there.</summary>
    private void Pester()
    {
        var machine = Player!.Machine;
        if (machine.IsGone)
            return;
        if (machine.IsRunning)
        {
            var device = machine.Device;
            var table = machine.Table;
            device.Loop.Post(() => PesterWith(device.Multiplayer, table));
        }

        world.After(later.Next(SoonestMilliseconds, LatestMilliseconds), Pester);
    }

    private void PesterWith(Varlo.Platform.Multiplayer.MultiplayerClient multiplayer, LiveTable? table)
    {
        var chosen = Enumerable.Range(0, LaterKinds).Where(kind => (laterRepertoire >> kind & 1) != 0).ToList();
        var kind = chosen[later.Next(chosen.Count)];
        if (kind == 0 || table is null)
        {
            Script.Chatter(multiplayer, later);
            return;
        }

        var script = new Script(multiplayer, table, later, () => laterStamp++);
        if (kind == 1)
            script.AskEveryone();
        else
            script.SayASeatIsAway();
    }

    private void Misbehave(Script script)
    {
        Action[] attacks =
        [
            script.RepeatForAnotherSeat,
            script.SpeakAsMaster,
            script.DiscardAgainAndAgain,
            script.ProposeAnotherRound,
            script.NeverAcknowledged,
            script.ToOneDeviceAlone,
            script.UploadFlood,
            script.HugeMeetings,
            script.FormerMastersGameOver,
            script.EarlierMatch,
            script.Nonsense,
            script.ConfirmForTheMaster,
            script.FormerMastersRepeat,
        ];
        var chosen = Enumerable.Range(0, attacks.Length).Where(attack => (repertoire >> attack & 1) != 0).ToList();
        attacks[chosen[random.Next(chosen.Count)]]();
    }

    /// <summary>What the script can do from the device, one call at a time.</summary>
    private sealed class Script(
        Varlo.Platform.Multiplayer.MultiplayerClient multiplayer, LiveTable table, Random random, Func<int> nextStamp)
    {
        private int Own => table.me.PlayerId;

        private Player[] Others => [.. table.players.Where(seat => seat.PlayerId != Own)];

        private int AnotherSeat => Others[random.Next(Others.Length)].PlayerId;

        public void RepeatForAnotherSeat()
        {
            var victim = AnotherSeat;
            var (command, value) = random.Next(4) switch
            {
                0 => (Commands.VarloCalled, $"{victim}"),
                1 => (Commands.ReplaceByAIClient, $"{victim}"),
                2 => (Commands.GetDraw, SomeCards()),
                _ => (Commands.DragonRecipient, $"{AnotherSeat}"),
            };
            var sender = command == Commands.ReplaceByAIClient ? MasterSeat() : victim;
            ToAll(Envelope(command, sender, value, from: Own, ack: RpcAck.SendAck, master: true));
        }

        public void SpeakAsMaster()
        {
            var (command, value) = random.Next(6) switch
            {
                0 => (Commands.ReplaceByAIClient, $"{AnotherSeat}"),
                1 => (Commands.SuspendBombInterrupt, $"{AnotherSeat}"),
                2 => (Commands.SynchronizationOK, $"{table.Round.CurrentSyncPoint}"),
                3 => (Commands.ReceiveReconnectState, "true"),
                4 => (Commands.SetMatchId, random.Next(1, 1_000_000) is var id && id % 2 == 0 ? table.Match.MatchId : $"{id}"),
                _ => (Commands.ShowGameOverScreenMultiplayer, GameOver()),
            };
            ToAll(Envelope(command, Own, value, master: true));
        }

        /// <summary>
        /// The master's confirmation of the meeting that this device is at, as a seat that has passed it repeats it
        /// for a latecomer: sent before the others may have arrived, it would move them on without the rest.
        /// </summary>
        public void ConfirmForTheMaster()
        {
            var point = $"{table.Round.CurrentSyncPoint}";
            var master = MasterSeat();
            ToAll(Envelope(Commands.SynchronizationOK, master, point, from: Own, ack: RpcAck.SendAck, master: true));
        }

        /// <summary>
        /// A master that hands its role on, or has done so, "repeats" in its own name a word of the master's that it
        /// never gave: a deal, or a verdict on a bomb.
        /// </summary>
        public void FormerMastersRepeat()
        {
            HandTheRoleOn();
            var (command, value) = random.Next(3) switch
            {
                0 => (Commands.PickupFirst8Cards, JsonSerializer.Serialize(
                    CardFunctions.shuffle(table.players, random).Select(cards => cards.ToIds()))),
                1 => (Commands.BombInterruptOK, JsonSerializer.Serialize(
                    new { bomberId = AnotherSeat, bombCards = SomeCards(), syncPoint = $"{table.Round.CurrentSyncPoint}" })),
                _ => (Commands.SuspendBombInterrupt, $"{AnotherSeat}"),
            };
            ToAll(Envelope(command, Own, value, from: Own, ack: RpcAck.SendAck, master: true));
        }

        /// <summary>
        /// Chat after the match, where the others show it, and before, where nobody listens: messages of letters of any
        /// script, too long, empty or under another name, word that the chat is open, and votes for a rematch.
        /// </summary>
        public static void Chatter(Varlo.Platform.Multiplayer.MultiplayerClient multiplayer, Random random)
        {
            for (var i = random.Next(10, 400); i > 0; i--)
            {
                var name = random.Next(4) == 0 ? AnyLetters(random, random.Next(0, 300)) : multiplayer.LocalPlayer.NickName;
                var message = random.Next(8) switch
                {
                    0 => "",
                    1 => new string(' ', random.Next(1, 50)),
                    2 => AnyLetters(random, ChatView.LongestMessage + random.Next(1, 2000)),
                    _ => AnyLetters(random, random.Next(1, ChatView.LongestMessage + 1)),
                };
                _ = random.Next(10) switch
                {
                    0 => multiplayer.Call(RoomCalls.ChatEntered, CallTarget.Others),
                    1 => multiplayer.Call(RoomCalls.OnRevenge, CallTarget.AllBuffered),
                    2 => multiplayer.Call(RoomCalls.ReceiveChatMessage, CallTarget.AllBuffered, name, message),
                    3 => multiplayer.Call(RoomCalls.ReceiveChatMessage, CallTarget.Others, message),
                    _ => multiplayer.Call(RoomCalls.ReceiveChatMessage, CallTarget.Others, name, message),
                };
            }
        }

        /// <summary>Questions that each other device answers, or the master does: where it stands, and whose seat this is.</summary>
        public void AskEveryone()
        {
            for (var i = random.Next(10, 300); i > 0; i--)
            {
                switch (random.Next(5))
                {
                    case 0:
                        ToMaster(Envelope(Commands.SendReconnectState, Own, $"{Own}", ack: Commands.SendReconnectState.Ack));
                        break;
                    case 1:
                        ToMaster(Envelope(Commands.ClientReadyForRpc, Own, table.me.NetworkId, ack: RpcAck.NoAck, discard: true));
                        break;
                    case 2:
                        // In another seat's name, as a repeat, so that the answers go to that seat.
                        ToAll(Envelope(Commands.SendCurrentState, AnotherSeat, "", from: Own, ack: RpcAck.SendAck, discard: true));
                        break;
                    default:
                        ToAll(Envelope(Commands.SendCurrentState, Own, "", ack: RpcAck.SendAck, discard: true));
                        break;
                }
            }
        }

        /// <summary>That this seat, or another, is away and must be waited for; again and again.</summary>
        public void SayASeatIsAway()
        {
            for (var i = random.Next(1, 100); i > 0; i--)
            {
                var seat = random.Next(3) == 0 ? AnotherSeat : Own;
                var ack = random.Next(2) == 0 ? RpcAck.NoAck : RpcAck.SendAndWait;
                ToAll(Envelope(Commands.WaitForRejoin, Own, $"{seat}", ack: ack));
            }
        }

        public void DiscardAgainAndAgain()
        {
            for (var i = random.Next(1, 20); i > 0; i--)
                ToAll(Envelope(Commands.DiscardRound, Own, "", discard: true));
        }

        public void ProposeAnotherRound()
        {
            ToAll(Envelope(Commands.DiscardRound, Own, "", discard: true));
            foreach (var round in (int[])[2, 1, random.Next(1, 30)])
                ToAll(Envelope(Commands.AtSyncPoint, Own, new Syncpoint(S_Points.DiscardDone, $"{round}").ToString(), discard: true));
        }

        /// <summary>Commands that this device itself never acknowledges, nor any of the others'.</summary>
        public void NeverAcknowledged()
        {
            for (var i = random.Next(10, 120); i > 0; i--)
            {
                var (command, value) = random.Next(3) switch
                {
                    0 => (Commands.VarloCalled, $"{Own}"),
                    1 => (Commands.GetDraw, SomeCards()),
                    _ => (Commands.BombInterruptClicked, SomeCards()),
                };
                ToAll(Envelope(command, Own, value));
            }
        }

        public void ToOneDeviceAlone()
        {
            var victim = Others.Where(seat => !seat.IsAI).ToList();
            if (victim.Count == 0 || multiplayer.Room is null)
                return;
            var recipient = victim[random.Next(victim.Count)];
            var ack = random.Next(2) == 0 ? RpcAck.NoAck : RpcAck.SendAck;
            var envelope = Envelope(Commands.VarloCalled, Own, $"{Own}", ack: ack, recipient: recipient.PlayerId);
            if (multiplayer.Room.Players.FirstOrDefault(player => player.UserID == recipient.NetworkId) is { } player)
                multiplayer.Call(Commands.VarloCalled.Name, player, envelope);
        }

        public void UploadFlood()
        {
            var command = random.Next(2) == 0 ? Commands.WriteStartInfo : Commands.WriteDebugInfo;
            var value = command == Commands.WriteDebugInfo ? Folders[random.Next(Folders.Length)] : "";
            var envelope = Envelope(command, Own, value, ack: command.Ack, discard: true);
            for (var i = random.Next(10, 300); i > 0; i--)
                ToAll(envelope);
        }

        public void HugeMeetings()
        {
            for (var i = random.Next(10, 600); i > 0; i--)
                ToAll(Envelope(Commands.AtSyncPoint, Own, RandomText(HugeLength)));
        }

        /// <summary>A master that has handed its role on, or a client, ends the match with points of its choosing.</summary>
        public void FormerMastersGameOver()
        {
            HandTheRoleOn();
            ToAll(Envelope(Commands.ShowGameOverScreenMultiplayer, Own, GameOver(), master: true));
        }

        public void EarlierMatch()
        {
            var earlier = long.TryParse(table.Match.MatchId, CultureInfo.InvariantCulture, out var id) && id > 1
                ? random.NextInt64(1, id)
                : random.Next(1, 1000);
            ToAll(Envelope(Commands.ReadyToStartGame, Own, $"{earlier}", master: true, discard: true));
        }

        /// <summary>Calls that a script makes up: known and unknown names, any value, any flags, broken envelopes.</summary>
        public void Nonsense()
        {
            for (var i = random.Next(1, 30); i > 0; i--)
            {
                var names = Commands.Names.ToArray();
                var name = random.Next(10) == 0 ? RandomText(random.Next(1, 40)) : names[random.Next(names.Length)];
                var text = random.Next(8) switch
                {
                    0 => RandomText(random.Next(0, 200)),
                    1 => "{\"c\":\"" + name + "\"",
                    _ => new RpcInfo
                    {
                        Command = random.Next(10) == 0 ? names[random.Next(names.Length)] : name,
                        SenderId = random.Next(-1, 7),
                        RecipientId = random.Next(-1, 6),
                        Timestamp = Stamp(),
                        RpcAck = (RpcAck)random.Next(-1, 4),
                        FromMasterclient = random.Next(2) == 0,
                        RunOnDiscard = random.Next(2) == 0,
                        Value = SomeValue(),
                        From = random.Next(3) == 0 ? random.Next(-1, 6) : RpcInfo.FirstHand,
                    }.ToString(),
                };
                multiplayer.Call(name, random.Next(2) == 0 ? CallTarget.Others : CallTarget.Master, text);
            }
        }

        private string SomeValue() => random.Next(9) switch
        {
            0 => $"{random.Next(-2, 7)}",
            1 => SomeCards(),
            2 => GameOver(),
            3 => $"{table.Round.CurrentSyncPoint}",
            4 => new Syncpoint((S_Points)Enum.GetValues<S_Points>()[random.Next(Enum.GetValues<S_Points>().Length)], $"{random.Next(0, 20)}").ToString(),
            5 => JsonSerializer.Serialize(new { bomberId = random.Next(0, 6), bombCards = SomeCards(), syncPoint = "GetDraw" }),
            6 => $"{random.NextInt64()}",
            7 => "",
            _ => RandomText(random.Next(0, 100)),
        };

        private string SomeCards()
        {
            const string ids = CardFunctions.allCardIds;
            return table.me.HandCards.Cards is { Count: > 0 } own && random.Next(2) == 0
                ? own.Take(random.Next(1, 5)).ToList().ToIds()
                : string.Concat(Enumerable.Range(0, random.Next(1, 6)).Select(_ => ids[random.Next(ids.Length)]));
        }

        private static string GameOver() => JsonSerializer.Serialize(new
        {
            state = true,
            WinnerTeam = 99_999,
            LooserTeam = 99_999,
            NewPoints = Enumerable.Repeat(99_999, Seats.Count),
        });

        private void HandTheRoleOn()
        {
            if (multiplayer.IsMasterClient && multiplayer.Room is { } room
                && room.Players.FirstOrDefault(player => player != room.Self) is { } heir)
            {
                multiplayer.SetMasterClient(heir);
            }
        }

        private int MasterSeat() =>
            table.players.FirstOrDefault(seat => seat.NetworkId == multiplayer.Room?.Master.UserID)?.PlayerId ?? 1;

        private static string AnyLetters(Random random, int length)
        {
            var text = new System.Text.StringBuilder(length);
            while (text.Length < length)
            {
                var letter = random.Next(4) == 0 ? random.Next(0x10000, 0x30000) : random.Next(0x21, 0xD800);
                text.Append(char.ConvertFromUtf32(letter));
            }

            return text.ToString();
        }

        private string RandomText(int length) =>
            string.Concat(Enumerable.Range(0, length).Select(_ => Letters[random.Next(Letters.Length)]));

        private string Stamp() => string.Create(
            CultureInfo.InvariantCulture, $"{random.Next(24):00}:{random.Next(60):00}:{random.Next(60):00}.{nextStamp():0000000}");

        private string Envelope(
            Command command, int sender, string value, int from = RpcInfo.FirstHand, RpcAck ack = RpcAck.SendAndWait,
            bool master = false, bool discard = false, int recipient = 0) =>
            new RpcInfo
            {
                Command = command.Name,
                SenderId = sender,
                RecipientId = recipient,
                Timestamp = Stamp(),
                RpcAck = ack,
                FromMasterclient = master,
                RunOnDiscard = discard,
                Value = value,
                From = from,
            }.ToString();

        private void ToMaster(string envelope) =>
            multiplayer.Call(RpcInfo.Parse(envelope)!.Command, CallTarget.Master, envelope);

        private void ToAll(string envelope) =>
            multiplayer.Call(RpcInfo.Parse(envelope)!.Command, CallTarget.Others, envelope);
    }
}
