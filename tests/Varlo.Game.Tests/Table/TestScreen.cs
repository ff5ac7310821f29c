/*
 * Sets up a table with its seats and opens the real screen on a test app, while the class itself
 * implements the engine and the link that the screen talks to. Requests collects what the screen
 * asks, as text in the order of the calls. Tests prepare the state with Deal, Trick, Lay and Ask,
 * then act with Tap and Hold, which also let the app's time run. Table and Screen work on the same
 * round, so changes made directly to it are seen by the screen.
 */
using Varlo.Game.Engine;
using Varlo.Game.Table;
using Varlo.Platform.Controls;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Tests.Table;

/// <summary>The table screen alone, with the test in the place of the engine and of the other seats.</summary>
internal sealed class TestScreen : ITableCore, ITableLink, IDisposable
{
    /// <summary>Longer than a double tap and than any move of a hand card.</summary>
    private const int PauseMilliseconds = 600;

    /// <summary>
    /// The order matters: the language is selected before the table and scene exist, and the hand
    /// is dealt last because Deal needs the opened screen.
    /// </summary>
    public TestScreen(string hand, bool online = false, int language = TestApp.English)
    {
        App.Settings.SetBool(SettingKeys.FirstTable, true);
        App.Device.Texts.Select(language);
        Table = new LiveTable(App.Device.Match, App.Device.Random, CancellationToken.None)
        {
            singleplayerMode = !online,
            LngIndex = language,
        };
        // Ids start at 1, while positions and the list start at 0, so seat n is players[n - 1].
        Table.Seats.Take(Enumerable.Range(1, Seats.Count).Select(id => new Player(id, $"Seat {id}", false, 0, $"{id}", 1)
        {
            TablePosition = (TablePosition)(id - 1),
        }));
        Table.me = Table.players[0];
        Round.Reset();
        Round.Type = VarloRoundType.Regular;
        // Gives the match one stored log, taken from the freshly reset round; tests read it as
        // RoundLogs[0].
        Table.Match.RoundLogs.Add(new RoundInfo(Round));

        // The factory sets Screen only when the scene is opened, so Screen is null until App.Open
        // has run.
        App.Device.Stage.Register(
            nameof(TestScreen), scene => Screen = new UserInput(App.Device, scene, Table, this, this));
        App.Open(nameof(TestScreen));
        Screen.OwnStartUserInput();
        Deal(1, hand);
    }

    /// <summary>
    /// Raised before the move is noted, so a handler runs while Requests does not hold it yet.
    /// </summary>
    public event Action<string>? CardMoved;

    public TestApp App { get; } = new();

    public LiveTable Table { get; }

    public UserInput Screen { get; private set; } = null!;

    public VarloRound Round => Table.Round;

    public ActionButtons Buttons => Screen.Buttons;

    public bool IsAsked => Screen.Question.IsOpen;

    /// <summary>What the screen has asked of the engine and of the other seats.</summary>
    public List<string> Requests { get; } = [];

    /// <summary>
    /// Names are parted by blanks; an empty string gives an empty list, which Trick and the tests
    /// use for a lead.
    /// </summary>
    public static List<Card> Cards(string names) => [.. names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(name => CardFunctions.findCardByName(name)!)];

    /// <summary>
    /// Sets the hand in the model and lays the same cards out on the screen, so the two agree.
    /// Seats count from 1.
    /// </summary>
    public void Deal(int seat, string names)
    {
        Table.players[seat - 1].HandCards = CardDeck.WithBombs(Cards(names));
        Screen.Layout.CollapseHandCards(seat, Cards(names), 0, sort: true);
    }

    /// <summary>A trick in which the left opponent has played these cards, or none yet.</summary>
    public void Trick(string toBeat, int turn = 1)
    {
        Round.PlayStep = PlaySteps.TrickByTrick;
        // Clears an earlier trick first, so a test can call this repeatedly. It opens no question;
        // that takes Ask.
        Table.Trick.Reset();
        if (toBeat.Length > 0)
            Table.Trick.InitialDraw(2, Cards(toBeat).Sorted());
        Table.Trick.CurrentPlayer = Table.players[turn - 1];
        Buttons.DisplayOwnBombs(allowBomb: true);
    }

    /// <summary>Lays a play into the trick as the engine does: larger, with the play that it beats made small.</summary>
    public void Lay(int seat, string names)
    {
        var (trick, player, cards) = (Table.Trick, Table.players[seat - 1], Cards(names).Sorted());
        Round.PlayStep = PlaySteps.TrickByTrick;
        // No owner means that this play leads. Otherwise the beaten play is laid out again at size
        // 1 before Overtrump, while Challenge still holds it.
        if (trick.Owner is not { } beaten)
        {
            trick.InitialDraw(seat, cards);
        }
        else
        {
            var level = trick.CountPlayersDraws(beaten.PlayerId, drawIsConfirmed: true);
            Screen.Layout.ArrangeDrawOnTable(beaten, trick.Challenge, level, 1);
            trick.Overtrump(seat, cards);
        }

        // The next call of Lay finds this player as the one to beat.
        trick.SetOwner(player);
        Screen.Cards.ChangeCardTags(cards, CardTags.Played);
        // Bombs and plays of more than six cards keep size 1; a plain straight of six is still
        // enlarged.
        var size = cards.Count > 6 || cards.IsBomb() ? 1 : Screen.Layout.EnlargeFactor;
        Screen.Layout.ArrangeDrawOnTable(player, cards, trick.CountPlayersDraws(seat, drawIsConfirmed: true), size);
        App.Run(PauseMilliseconds);
    }

    public void Ask(string step)
    {
        // The buttons are set before the flag that opens the question, so they fit the step when
        // the player is asked.
        Buttons.SetButtons(step);
        Round.setWaitFlag(WaitFor.UserInput);
    }

    public void Tap(string cardNames)
    {
        // The cards are tapped one by one in the given order, with a pause after each, so two taps
        // never merge into a double tap.
        foreach (var card in Cards(cardNames))
            Tap(Screen.Cards[card]);
    }

    public void Tap(Node node)
    {
        // Fails at once if the click reaches nothing, instead of letting a later check fail for an
        // unclear reason.
        Assert.True(App.Device.Stage.Input.Click(node), $"{node} cannot be hit.");
        App.Run(PauseMilliseconds);
    }

    public void Hold(Button button)
    {
        App.Device.Stage.Input.PointerDown(button.ScreenPosition);
        // 100 ms more than the press needs, so the call has gone off before the pointer is lifted.
        App.Run(ActionBar.CallHoldMilliseconds + 100);
        App.Device.Stage.Input.PointerUp(button.ScreenPosition);
        App.Run(PauseMilliseconds);
    }

    public void Dispose() => App.Dispose();

    /// <summary>
    /// Does the visible part of the engine's work: the cards leave the own hand and go to the
    /// table. The note reads, for example, "lay b9"; the player id is not used, as only the own
    /// seat plays through here.
    /// </summary>
    Task ITableCore.PlayCards(int playerId, List<Card> selectedCards, bool drawIsConfirmed)
    {
        Table.me.HandCards.RemoveCards(selectedCards);
        Screen.Layout.ArrangeDrawOnTable(Table.me, selectedCards, 0, 1);
        return Note($"lay {CardFunctions.toCardNames(selectedCards)}");
    }

    void ITableExit.ExitGame(string newScene, bool debugLog) => Requests.Add($"exit to {newScene}");

    Task ITableCore.clientIsAbsent() => Note("answer for me");

    void ITableCore.launchDiscardRound(string msg) => Requests.Add("discard");

    void ITableCore.launchDiscardRound(string msg, int brokenBy) => Requests.Add("discard");

    void ITableCore.ShowGameOverScreenSingleplayer() => Requests.Add("game over");

    /// <summary>
    /// This and the other throwing members have no answer to give here, so a call to them raises an
    /// exception rather than returning an invented result.
    /// </summary>
    OwedSteps ITableCore.Owed => throw new NotSupportedException();

    Task<bool> ITableCore.WaitForInteraction(int maxWaitTime) => throw new NotSupportedException();

    Task ITableCore.ExchangeCards() => throw new NotSupportedException();

    void ITableCore.TakeUpStoredCalls() => throw new NotSupportedException();

    Task ITableCore.PlayRound(Player beginner) => throw new NotSupportedException();

    Task ITableCore.PlayMatch(bool callerIsDebug) => throw new NotSupportedException();

    /// <summary>
    /// Log lines are kept apart from Requests, so exact comparisons of requests are not upset by
    /// them.
    /// </summary>
    void ITableLink.Log(string message, Severity severity) => App.LogLines.Add(message);

    Task ITableLink.CallVarlo() => Note("call");

    Task ITableLink.AskToBomb() => Note("bomb");

    Task ITableLink.ReportAway() => Note("away");

    Task ITableLink.ReportBack() => Note("back");

    Task ITableLink.HandSeatOver() => Note("hand over");

    Task ITableLink.RequestDiagnostics(bool forReport) => Note("diagnostics");

    /// <summary>
    /// Only the body is noted, so a test can parse the entry directly as JSON.
    /// </summary>
    Task ITableLink.PostRequest(string service, string json) => Note(json);

    RoomPlayer? ITableLink.findRoomPlayer(Player player) => null;

    Task ITableLink.MoveCard(string move)
    {
        CardMoved?.Invoke(move);
        return Note(move);
    }

    /// <summary>
    /// Returns a finished task, so the screen goes on without waiting for a reply.
    /// </summary>
    private Task Note(string request)
    {
        Requests.Add(request);
        return Task.CompletedTask;
    }
}
