using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>
/// The names and tags of the table's objects. A name that ends in a star means that object of every seat.
/// </summary>
public static class TableObjects
{
    public const string Play = "Play";
    public const string Pass = "Pass";
    public const string Varlo = "Varlo";
    public const string Menu = "Menu";
    public const string BombButton = "BombButton";
    public const string DevButton = "Dev";
    public const string Microphone = "Microphone";
    public const string CenteredInfo = "CenteredInfo";
    public const string MahjongPanel = "MahjongPanel";
    public const string WishSlider = "WishSlider";
    public const string Wish = "Wish";
    public const string MaWi = "MaWi";
    public const string MahjongWish = "MahjongWish";
    public const string DisplayPoints = "DisplayPoints";
    public const string TeamInfoPopup = "TeamInfoPopup";
    public const string PlayGame = "PlayGame";
    public const string AllExchangeFields = "ExchangeFields*";
    public const string AllRings = "WaitPlayer*";

    public const string MenuDialog = "TableMenu";
    public const string LeaveDialog = "LeaveTable";
    public const string ReportDialog = "ProblemReport";
    public const string HintDialog = "FirstTableAlert";
    public const string CloseHint = "CloseHint";
    public const string BackToTable = "BackToTable";
    public const string SoundControl = "SoundControl";
    public const string MuteMic = "Mute Mic";
    public const string Away = "Away";
    public const string Leave = "Leave";
    public const string ConfirmLeave = "ConfirmLeave";
    public const string Report = "Report";
    public const string SendReport = "SendReport";

    /// <summary>The tag of controls through which no touch reaches the table.</summary>
    public const string UiBlock = "uiblock";

    /// <summary>A seat's three exchange fields: left opponent, partner, right opponent.</summary>
    public static IReadOnlyList<string> ExchangeFieldNames { get; } =
        ["ExchangeLeftOpponent", "ExchangePartner", "ExchangeRightOpponent"];

    public static IReadOnlyList<string> ExchangeFieldTags { get; } =
        ["exchange_left", "exchange_partner", "exchange_right"];

    public static string ExchangeFields(TablePosition position) => $"ExchangeFields{position}";

    public static string ExchangeField(TablePosition position, int index) =>
        $"{ExchangeFields(position)}/{ExchangeFieldNames[index]}";

    public static string WonCards(TablePosition position) => $"WonCards{position}";

    public static string VarloPlayer(TablePosition position) => $"VarloPlayer{position}";

    public static string WaitPlayer(TablePosition position) => $"WaitPlayer{position}";

    public static string AbsentPlayer(TablePosition position) => $"AbsentPlayer{position}";

    /// <summary>The name plates count from the own seat (1) to the right opponent (4).</summary>
    public static string NamePlate(int number) => $"PlayerID{number}";
}
