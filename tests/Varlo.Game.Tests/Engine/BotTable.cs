using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Scenes;
using Varlo.Rules;
using Varlo.Simulator.Bots;
using Varlo.Simulator.Play;
using Varlo.Simulator.World;

namespace Varlo.Game.Tests.Engine;

/// <summary>Whole apps that bots have brought to one table. They play on, unless the test takes the seats.</summary>
internal sealed class BotTable : IDisposable
{
    /// <summary>Longer than a double tap and than any move of a hand card.</summary>
    private const int PauseMilliseconds = 600;

    private static readonly TimeSpan Patience = TimeSpan.FromHours(2);

    /// <param name="settings">Stored in the main menu, on top of the defaults.</param>
    /// <param name="knownHands">
    /// Every device deals the tutorial's cards: each seat a whole suit and one special card, all fourteen at once in
    /// the first two rounds, and the first round without calls or exchange. No stored setting does this online.
    /// </param>
    /// <param name="firstDeal">
    /// The cards of the first round, as the master deals them (see <see cref="Deal"/>); with known hands, the cards of
    /// every round, in place of the tutorial's.
    /// </param>
    /// <param name="seed">Decides everything that the bots and the network do.</param>
    public BotTable(
        int humans, (string Key, int Value)[]? settings = null, bool developerBuild = false, bool knownHands = false,
        List<Card>[]? firstDeal = null, int seed = 1)
    {
        var target = settings?.Where(setting => setting.Key == SettingKeys.PointsToWin).Select(setting => setting.Value);
        World = new(seed, rankedTarget: target?.Any() == true ? target.Single() : null);
        Bots = [.. MatchRun.Names.Take(humans).Select(name =>
            new Bot(World, World.AddMachine(name, developerBuild), humans, TestApp.English).Start())];
        foreach (var bot in Bots)
        {
            if (knownHands)
                DealKnownHands(bot.Machine.Device, firstDeal);
            else if (firstDeal is not null)
                StackTheDeck(bot.Machine.Device, firstDeal);
            bot.Machine.Log.KeepsLines = true;
            bot.Looking += () => Prepare(bot.Machine, [(SettingKeys.FirstTable, 1), .. settings ?? []]);
        }

        RunUntil(() => Bots.TrueForAll(bot => bot.Machine.Device.Table is { IsSeated: true }));
        Bots.Sort((one, other) => SeatOf(one) - SeatOf(other));
        Cores = Bots.ConvertAll(bot => bot.Machine.Scene.FindComponent<VarloCore>()!);
    }

    public SimulatedWorld World { get; }

    /// <summary>In seat order.</summary>
    public List<Bot> Bots { get; }

    public List<VarloCore> Cores { get; }

    public IEnumerable<LiveTable> Tables => Cores.Select(core => core.Table);

    public VarloCore this[int seat] => Cores[seat - 1];

    /// <summary>
    /// Four seats for the test to play, each with a whole suit and so with bombs: green and the Dog, red and the Mah
    /// Jong, black and the Phoenix, blue and the Dragon. Seat 2 is to lead; the turn goes on to seats 1, 4 and 3.
    /// </summary>
    /// <param name="deal">Other cards, of which seat 2 must hold the Mah Jong.</param>
    public static BotTable WithKnownHands(List<Card>[]? deal = null)
    {
        var table = new BotTable(Seats.Count, knownHands: true, firstDeal: deal).TakeSeats();
        table.WaitForQuestion(2);
        return table;
    }

    /// <summary>The master's deal of the seats' fourteen cards, in seat order.</summary>
    public static List<Card>[] Deal(params List<Card>[] hands) =>
        [.. hands.Select(hand => hand[..8]), .. hands.Select(hand => hand[8..])];

    public static List<Card> Cards(string names) => Table.TestScreen.Cards(names);

    public BotTable TakeSeats()
    {
        Bots.ForEach(bot => bot.IsResting = true);
        return this;
    }

    public void LetBotsPlay() => Bots.ForEach(bot => bot.IsResting = false);

    public void RunUntil(Func<bool> condition) => Assert.True(
        World.RunUntil(condition, Patience), string.Join('\n', Bots[0].Machine.Log.Lines.TakeLast(20)));

    public void RunUntilAll(Func<LiveTable, bool> condition) => RunUntil(() => Tables.All(condition));

    public void RunToGameOver() => RunUntil(() => Bots.TrueForAll(bot => bot.HasFinished));

    public void WaitForQuestion(int seat)
    {
        RunUntil(() => this[seat].Screen.Question.IsOpen && Bots[seat - 1].Hands.Dialog is null);
        World.Run(PauseMilliseconds);
    }

    public void Click(int seat, Node node) => Assert.True(Bots[seat - 1].Hands.Click(node), $"{node.Name} is no use.");

    public void Select(int seat, IEnumerable<Card> cards)
    {
        WaitForQuestion(seat);
        foreach (var card in cards)
        {
            Click(seat, this[seat].Screen.Cards[card]);
            World.Run(PauseMilliseconds);
        }
    }

    public void Play(int seat, string names)
    {
        Select(seat, Cards(names));
        Answer(seat, this[seat].Screen.Buttons.Play);
    }

    public void Pass(params int[] seats)
    {
        foreach (var seat in seats)
        {
            WaitForQuestion(seat);
            Answer(seat, this[seat].Screen.Buttons.Pass);
        }
    }

    public void AskToBomb(int seat) => Click(seat, this[seat].Screen.View.Bar.Bomb);

    /// <summary>Sends a command as an app would that does not keep to the rules.</summary>
    public void Send(int seat, Command command, string value) =>
        Bots[seat - 1].Machine.Device.Loop.Start(() => this[seat].Messaging.Sender.AllPlayersRun(command, value));

    public List<RoundInfo> StoredRounds(int seat) => RoundAudit.FinishedRounds(Bots[seat - 1].Machine.History);

    public void Dispose()
    {
        World.Dispose();
        Assert.Empty(World.Machines.SelectMany(machine => machine.Log.Failures));
    }

    private static void DealKnownHands(Device device, List<Card>[]? deal) =>
        device.Stage.Register(SceneNames.Table, scene => scene.Attach(new Tutorial(device, scene, deal)));

    private static void StackTheDeck(Device device, List<Card>[] deal) =>
        device.Stage.Register(SceneNames.Table, scene => scene.Attach(new StackedDeal(device, scene, deal)));

    private static int SeatOf(Bot bot) => bot.Machine.Device.Table!.me.PlayerId;

    private static void Prepare(Machine machine, (string Key, int Value)[] settings)
    {
        foreach (var (key, value) in machine.Scene.Name == SceneNames.MainMenu ? settings : [])
            machine.Device.Settings.SetInt(key, value);
    }

    private void Answer(int seat, Node button)
    {
        Click(seat, button);
        RunUntil(() => this[seat].Table.Round.CurrentButtonState is ButtonSteps.NotMyTurn or ButtonSteps.MahjongWish);
    }
}
