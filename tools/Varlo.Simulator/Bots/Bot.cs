using Varlo.Game;
using Varlo.Game.Online;
using Varlo.Game.Shell;
using Varlo.Game.Shell.Accounts;
using Varlo.Game.Table;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Rules;
using Varlo.Simulator.World;
using VarloServer;

namespace Varlo.Simulator.Bots;

/// <summary>
/// A player who wants one match, from the first start on. It looks at the screen a few times a second and does the next
/// thing, so it finds its way on after a dialog, an outage or a restart.
/// </summary>
/// <param name="humans">1 for single player, 2 or 3 for a private table, 4 for a ranked one.</param>
public sealed class Bot(SimulatedWorld world, Machine machine, int humans, int language)
{
    public const string Password = "a bot's password";
    private const string PrivateTable = "bots";

    private readonly Random random = world.NewRandom();
    private TableBot? atTable;
    private bool hasAccount;

    /// <summary>Raised before every move, while the screen still shows what the bot has seen.</summary>
    public event Action? Looking;

    public Machine Machine => machine;

    public Hands Hands { get; } = new(world, machine);

    /// <summary>While set, the bot leaves the screen to somebody else.</summary>
    public bool IsResting { get; set; }

    public bool WantsToLeave { get; set; }

    public bool HasSatDown { get; private set; }

    public bool HasFinished => machine.Scene.Name == SceneNames.GameOver;

    /// <summary>The match is over for this player, one way or another.</summary>
    public bool IsDone => machine.IsGone || HasFinished
        || (humans > 1 && HasSatDown && machine.Scene.Name is SceneNames.MainMenu or SceneNames.Lobby);

    public Bot Start()
    {
        world.After(random.Next(300, 1500), Look);
        return this;
    }

    private void Look()
    {
        var pause = 0;
        if (machine.IsRunning && !IsResting)
        {
            Looking?.Invoke();
            pause = IsDone || IsResting ? 0 : Move();
        }

        // Never within the time of a double tap, unless the bot means one.
        world.After(pause + random.Next(320, 700), Look);
    }

    /// <summary>Makes one move and gives the milliseconds that it takes beyond the usual.</summary>
    private int Move()
    {
        if (Hands.Dialog is { } dialog)
        {
            Answer(dialog);
        }
        else if (machine.Scene.Name != SceneNames.Table)
        {
            GoOn(machine.Scene.Name);
        }
        else if (machine.Table is { } table)
        {
            (HasSatDown, machine.Latency.HasSpikes) = (true, true);
            if (atTable?.Table != table)
                atTable = new TableBot(table, machine.Scene.FindComponent<UserInput>()!, Hands, random);
            return WantsToLeave && Hands.Click(TableObjects.Menu) ? 0 : atTable.Move();
        }

        return 0;
    }

    private void Answer(Modal dialog)
    {
        switch (dialog.Name)
        {
            case LoginPopup.DialogName:
                LogIn();
                break;
            case CreateOwnTable.DialogName:
                Hands.Type(CreateOwnTable.NameField, PrivateTable);
                Hands.Click(CreateOwnTable.CreateButton);
                break;
            case TableObjects.MenuDialog:
                var goesAway = humans > 1 && random.Next(3) == 0;
                Hands.Click(
                    WantsToLeave ? TableObjects.Leave : goesAway ? TableObjects.Away : TableObjects.BackToTable);
                break;
            case TableObjects.LeaveDialog:
                Hands.Click(TableObjects.ConfirmLeave);
                break;
            default:
                if (dialog.DefaultButton is { } button)
                    Hands.Click(button);
                break;
        }
    }

    private void GoOn(string scene)
    {
        var room = machine.Device.Multiplayer.Room;
        var next = scene switch
        {
            SceneNames.FirstStart => LanguageChoice.All[language].Name,
            SceneNames.MainMenu => humans == 1 ? MainMenuView.SingleplayerButton : MainMenuView.MultiplayerButton,
            SceneNames.Lobby => humans == Seats.Count ? LobbyView.RankedButton : LobbyView.FriendsButton,
            SceneNames.WaitRoom when humans < Seats.Count && room?.Players.Count == humans => Waitroom.AddAIButton,
            SceneNames.BufferRoom => BufferRoom.StartButton,
            SceneNames.ToSlowConnection => ToSlowConnection.MenuButton,
            _ => null,
        };
        if (next is not null)
            Hands.Click(next);
    }

    private void LogIn()
    {
        if (hasAccount)
        {
            Hands.Type(AccountForm.UsernameField, machine.Name);
            Hands.Type(AccountForm.PasswordField, Password);
            Hands.Click(AccountForm.SubmitButton);
            return;
        }

        // The dialog lets only those register who have played some rounds alone, which no run has the time for.
        hasAccount = true;
        var device = machine.Device;
        device.Loop.Start(async () =>
        {
            // A registration that never reached the server, which was away, is made again, as a person would.
            var registration = await new Client(device)
                .RegisterAsync($"{machine.Name}@mail.example", machine.Name, Password);
            if (registration.Error == ErrorResponse.ServerDown)
                hasAccount = false;
        });
    }
}
