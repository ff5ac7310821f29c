/*
 * Pairs the keys for button and call texts with their wording in four languages. Code passes a
 * constant such as Play around, and Phrasebook.Translate turns it into the text of a language when
 * asked. A key without a row would not fail: Translate returns it unchanged, and the raw key would
 * be what the player reads.
 */
namespace Varlo.Game.Table;

/// <summary>What the action buttons and the seats' call labels can say.</summary>
public static class ButtonLabels
{
    public const string Pass = "Pass";
    public const string Varlo = "Varlo";
    public const string Play = "Play";
    public const string Select = "Select";
    public const string Deselect = "Deselect";
    public const string GrandVarlo = "GrandVarlo";
    public const string Next = "Next";
    public const string Exchange = "Exchange";
    /// <summary>
    /// The key differs from the wording: its English text is "Pick up", so search the rows, not the
    /// constants, for a text seen on screen.
    /// </summary>
    public const string StartRound = "StartRound";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Confirm = "Confirm";
    public const string NoDraw = "NoDraw";
    public const string Bomb = "Bomb";
    public const string NextRound = "NextRound";
    public const string Replay = "Replay";
    public const string Pause = "Pause";
    /// <summary>
    /// Shares the German "Weiter" with Next but reads "Continue" in English, which is why the two
    /// need separate keys.
    /// </summary>
    public const string Resume = "Resume";
    public const string Exit = "Exit";
    public const string Restart = "Restart";
    public const string Yes = "Yes";
    public const string No = "No";
    public const string StopAI = "StopAI";
    public const string AutoPlay = "AutoPlay";

    /// <summary>
    /// The position in a row is the language number: Translate(Resume, 1) gives "Continue", while
    /// language 4 lies past the end and gives the key "Resume". Because the rows are set through
    /// the indexer, a repeated key compiles and the later row silently replaces the earlier one.
    /// </summary>
    public static Phrasebook labels { get; } = new(new()
    {
        [Pass] = ["Passen", "Pass", "Πάσο", "패스"],
        [Varlo] = ["Varlo", "Varlo", "Varlo", "바를로"],
        [Play] = ["Spielen", "Play", "Παίξτε", "플레이"],
        [Select] = ["Auswählen", "Select", "Επιλέξτε", "선택"],
        [Deselect] = ["Abwählen", "Deselect", "Πάρτε πίσω", "선택 해제"],
        [GrandVarlo] = ["Grosser Varlo", "Grand Varlo", "Grand Varlo", "그랜드 바를로"],
        [Next] = ["Weiter", "Next", "Περαιτέρω", "다음"],
        [Exchange] = ["Schupfen", "Exchange", "Αποστολή", "교환"],
        [StartRound] = ["Aufnehmen", "Pick up", "Παραλάβή", "픽업"],
        [Left] = ["Links", "Left", "Αριστερά", "왼쪽"],
        [Right] = ["Rechts", "Right", "Δεξιά", "오른쪽"],
        [Confirm] = ["Bestätigen", "Confirm", "Επιβεβαίωση", "확인"],
        [NoDraw] = ["Kein Zug", "No draw", "Καμία κίνηση", "무효"],
        [Bomb] = ["Bombe", "Bomb", "Βόμβα", "폭탄"],
        [NextRound] = ["Neue Runde", "Next Round", "Νέος γύρος", "다음 라운드"],
        [Replay] = ["Wiederholen", "Replay", "Επαναλάβετε", "리플레이"],
        [Pause] = ["Pause", "Pause", "Διακοπή", "일시 정지"],
        [Resume] = ["Weiter", "Continue", "Περαιτέρω", "계속"],
        [Exit] = ["Exit", "Exit", "Έξοδος", "게임 종료"],
        [Restart] = ["Nochmals", "Again", "Και πάλι", "다시"],
        [Yes] = ["Ja", "Yes", "Ναι", "예"],
        [No] = ["Nein", "No", "Οχι", "아니요"],
        [StopAI] = ["Stop KI", "Stop AI", "Stop AI", "인공지능 중지"],
        [AutoPlay] = ["Autoplay", "Autoplay", "Autoplay", "자동 플레이"],
    });
}
