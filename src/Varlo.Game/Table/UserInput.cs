using Varlo.Game.Assets;
using Varlo.Game.Engine;
using Varlo.Game.Shell;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Table;

/// <summary>
/// The table screen: everything that the local player sees and touches. It puts itself into the scene, and hands its
/// parts to the engine, the records and the seat recovery, each of which takes those that it uses.
/// </summary>
public sealed class UserInput : Popup
{
    private readonly LiveTable table;
    private readonly TableControls controls;

    public UserInput(Device device, Scene scene, LiveTable table, ITableLink link, ITableCore core)
        : base(device)
    {
        this.table = table;
        var (loop, geometry) = (device.Loop, new TableGeometry(DeviceInfo.initalize()));
        View = new TableView(device.Texts, geometry);
        Cards = new CardObjects(table, View.CardLayer, geometry.Card);
        Display = new TableDisplay(loop, table, View, Cards, link);
        Motion = new CardMotion(loop, table, Cards, Display);
        Layout = new CardLayout(loop, table, geometry, Cards, Motion);
        Sounds = new TableSounds(device.Audio, table);
        Rings = new TurnRings(loop, table, [.. View.Seats.Select(seat => seat.Ring)], Sounds);
        Tooltips = new TooltipSystem(loop, table, View.Tooltip);
        Buttons = new ActionButtons(table, View.Bar, link);
        Start = new TableStart(device, scene, table);

        Question = new Question(loop, table, Buttons, Rings);
        Selection = new HandSelection(table, geometry, Cards, Motion, Buttons, Question);
        controls = new TableControls(device, scene, table, link, core, this);
        scene.Add(View).Attach(this);
    }

    public TableView View { get; }

    public CardObjects Cards { get; }

    public TableDisplay Display { get; }

    public CardMotion Motion { get; }

    public CardLayout Layout { get; }

    public TableSounds Sounds { get; }

    public TurnRings Rings { get; }

    public TooltipSystem Tooltips { get; }

    public ActionButtons Buttons { get; }

    public Question Question { get; }

    public HandSelection Selection { get; }

    public TableStart Start { get; }

    /// <summary>Where the score panel hangs, over everything but dialogs.</summary>
    public Node ScoreLayer => View.ScoreLayer;

    /// <summary>Sets up what depends on the language and on the kind of table, once the engine has read both.</summary>
    public void OwnStartUserInput()
    {
        Buttons.SetButtons(ButtonSteps.NotMyTurn);
        Buttons.SetButton(Buttons.Varlo, ButtonLabels.Varlo, ButtonTags.Varlo, interactable: false);
        View.Head.Menu.Icon = table.RestoreRoundForReplay || table.RestoreRoundForDebugging ? Icons.Back : Icons.Menu;
        View.Head.Microphone.Visible = table.isPrivateTable;
        View.Head.Dev.Visible = Device.IsDeveloperBuild && !table.RestoreRoundForReplay;
        if (Device.IsDeveloperBuild)
            Buttons.Varlo.Attach(new InteractableButton(Device.Log));
    }

    /// <summary>
    /// Does what the play button's tag says; the computer answers through it for a player who is away.
    /// </summary>
    public Task onClickPlayFunction() => controls.Play.onClickPlayFunction();

    protected override void OnStart()
    {
        var status = new TableStatus(table, View, Cards, Device.Texts);
        Loop.Every(0, TableStatus.RefreshMilliseconds, () => Follow(status), DestroyToken);
        Device.Phone.MuteSwitchChanged += controls.Switches.OnMuteSwitchChanged;
        if (Device.Settings.GetBool(SettingKeys.FirstTable))
            return;

        Device.Settings.SetBool(SettingKeys.FirstTable, true);
        Scene.Add(FirstTableHint.Create(Device.Texts));
    }

    protected override void OnDestroy() => Device.Phone.MuteSwitchChanged -= controls.Switches.OnMuteSwitchChanged;

    private void Follow(TableStatus status)
    {
        if (!table.IsSeated)
            return;
        status.Refresh();
        controls.Refresh();
    }
}
