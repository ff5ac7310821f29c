/*
 * Wires the table's buttons, slider, menu and touch input to the objects that carry out the
 * presses. The constructor builds those objects in order of dependency and hands them the shared
 * loop, question, selection and buttons, so that they work on the same state. Presses then go
 * straight from the view to these objects. Refresh covers changes that come without a press and
 * relies on the call and absence objects kept in fields.
 */
using Varlo.Game.Engine;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Table;

/// <summary>Builds what answers the player's presses, and binds the table's controls to it.</summary>
internal sealed class TableControls
{
    private const string DeveloperDiscardReason = "Über : für Debugzwecke";

    private readonly TableView view;
    private readonly CallAction call;
    private readonly Absence absence;

    public TableControls(
        Device device, Scene scene, LiveTable table, ITableLink link, ITableCore core, UserInput screen)
    {
        var (loop, buttons, question) = (device.Loop, screen.Buttons, screen.Question);
        var (selection, tooltips) = (screen.Selection, screen.Tooltips);
        var hint = new PlayHint(loop, table, question, selection, buttons, tooltips);
        var exchange = new ExchangeChoice(table, question, screen.Cards, screen.Motion, screen.Layout, buttons);
        var openCards = new OpenCardMoves(table, link, screen.Layout);
        var ownPlay = new OwnPlay(table, core, link, buttons, question, selection, tooltips);
        // Needs hint, exchange and ownPlay from above, and is itself passed to the bomb action
        // below, so these lines cannot change places.
        Play = new PlayAction(loop, table, link, buttons, screen.Cards, question, selection, hint, exchange, ownPlay);
        var pass = new PassAction(loop, table, core, link, buttons, question, tooltips);
        var bomb = new BombAction(table, link, buttons, question, selection, Play, tooltips);
        absence = new Absence(loop, table, core, link, buttons, question, exchange);
        call = new CallAction(loop, table, link, buttons, question, selection, absence, tooltips);
        Switches = new SoundSwitches(device.Settings, device.Audio, device.Phone, device.Voice);
        var leaving = new TableLeaving(loop, table, core, link, device.Multiplayer);
        var report = new ProblemReport(device, table, link);
        var menu = new TableMenu(loop, scene, device.Texts, table, core, Switches, absence, leaving, report);

        view = screen.View;
        view.Bar.Play.OnClick = Play.onClickPlay;
        view.Bar.Pass.OnClick = () => loop.Start(pass.onClickPass);
        // Click and hold reach the same method, and only the longpress argument tells it which
        // gesture was made.
        view.Bar.Varlo.OnClick = () => loop.Start(() => call.onClickVarlo(longpress: false));
        view.Bar.Varlo.OnHold = () => loop.Start(() => call.onClickVarlo(longpress: true));
        view.Bar.Bomb.OnClick = () => loop.Start(bomb.onClickBomb);
        view.WishPanel.Slider.OnChanged = screen.Display.ChangeWish;
        // One handler serves both the menu button and the scene's escape, so a change to it
        // affects both.
        view.Head.Menu.OnClick = scene.OnEscape = menu.onClickMenu;
        view.Head.Microphone.OnClick = Switches.onClickMicControl;
        view.Head.Dev.OnClick = () => core.launchDiscardRound(DeveloperDiscardReason);
        // This handler and the CardMoved one are added, not assigned as above; building a second
        // instance for the same scene and link would make them run twice.
        scene.Pressed += new TableTouch(loop, table, selection, hint, exchange, openCards, tooltips).OnPress;
        link.CardMoved += openCards.MoveCard;
    }

    public PlayAction Play { get; }

    public SoundSwitches Switches { get; }

    /// <summary>Brings the controls in line with what has happened without a press.</summary>
    public void Refresh()
    {
        call.WithdrawLapsedCall();
        absence.OfferTheWayBack();
        // A hidden microphone is skipped, so a refresh updates the picture without deciding
        // whether the control is shown.
        if (view.Head.Microphone.Visible)
            view.Head.ShowMicrophone(Switches.IsMicrophoneOn);
    }
}
