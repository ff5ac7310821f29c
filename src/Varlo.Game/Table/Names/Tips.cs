/*
 * Pairs the keys of the table's notices with their wording in four languages. A caller names a
 * notice by its constant and supplies the values for places such as {0}; Phrasebook.Translate only
 * picks the wording and leaves those places unfilled. Some notices come in pairs, one naming a
 * player and one addressing the local player. The number and order of values are a contract
 * between a row and its callers that the compiler does not check.
 */
namespace Varlo.Game.Table;

/// <summary>The notices that the table can show, and the names of the seats as the own seat sees them.</summary>
public static class Tips
{
    /// <summary>
    /// PlayHint shows this when the trick is not a lead and LegalReplies comes back empty.
    /// </summary>
    public const string NoValidDraw = "NoValidDraw";
    /// <summary>
    /// {0} is the bomb that fails and {1} the one it would have to beat, so swapping the values
    /// reverses the statement. The Greek wording uses neither place, so a text cannot be relied on
    /// to contain them.
    /// </summary>
    public const string InvalidBomb = "InvalidBomb";
    /// <summary>
    /// {0} is the wished value that has to be served.
    /// </summary>
    public const string InvalidMahjong = "InvalidMahjong";
    /// <summary>
    /// Takes the player's name as {0}; YouFinish is the counterpart for the local player and has no
    /// place to fill.
    /// </summary>
    public const string PlayerFinishs = "PlayerFinishs";
    public const string YouFinish = "YouFinish";
    /// <summary>
    /// TableTouch passes the card count as the first value and the owner's title after it. The
    /// wording has only {0}, so the count has to stay first: 8 cards read "Handcards: 8" in
    /// English.
    /// </summary>
    public const string CardCount = "CardCount";
    public const string DragonWhere = "DragonWhere";
    /// <summary>
    /// {0} is the receiver of the trick. DragonToYou is a separate key because "to you" is worded
    /// differently from a name put into the sentence.
    /// </summary>
    public const string DragonTo = "DragonTo";
    public const string DragonToYou = "DragonToYou";
    /// <summary>
    /// This notice, AwayFromPhone and SlowPlayer all tell that an AI plays for {0}, but for
    /// different reasons: leaving the table, handing over control, or playing too slowly. Only the
    /// last calls the replacement temporary.
    /// </summary>
    public const string NowAI = "NowAI";
    public const string AwayFromPhone = "AwayFromPhone";
    public const string SlowPlayer = "SlowPlayer";
    public const string RoundHeader = "RoundHeader";
    /// <summary>
    /// Reads the same in all four languages but still needs its row, since without one Translate
    /// would return the word "RoundResult" instead of the pattern with its two places.
    /// </summary>
    public const string RoundResult = "RoundResult";
    public const string GVcancelled = "GVcancelled";
    public const string PartnerGV = "PartnerGV";
    /// <summary>
    /// Translate looks up whole strings only. This name and the three after it must therefore be
    /// translated on their own before they are put into the {0} of another notice; a key inserted
    /// there would stay as it is.
    /// </summary>
    public const string You = "You";
    public const string Partner = "Partner";
    public const string LeftOpponent = "LeftOpponent";
    public const string RightOpponent = "RightOpponent";
    public const string BadInternet = "BadInternet";
    public const string PlayerIsBack = "PlayerIsBack";
    public const string AllPlayersGone = "AllPlayersGone";
    public const string TempNoInternet = "TempNoInternet";
    /// <summary>
    /// {0} is a number of seconds, and the wording is a fragment that begins in lower case, not a
    /// full sentence.
    /// </summary>
    public const string InternetLost = "InternetLost";
    /// <summary>
    /// {0} stands in the middle of the German and English sentences, so an empty value would leave
    /// two spaces there, as in "Internet  okay".
    /// </summary>
    public const string InternetOK = "InternetOK";
    public const string Synchronization = "Synchronization";
    public const string SelectBombCards = "SelectBombCards";
    /// <summary>
    /// The value begins with a small letter, unlike the constant's name. Lookup is case-sensitive,
    /// so a literal "DiscardRound" would find no row and come back unchanged; use the constant.
    /// </summary>
    public const string DiscardRound = "discardRound";
    public const string ExchangeTip = "ExchangeTip";
    /// <summary>
    /// Describes the gesture that TableControls binds, where holding the Varlo button passes
    /// longpress: true. If that binding changes, this wording has to change with it.
    /// </summary>
    public const string VarloHint = "VarloHint";

    /// <summary>
    /// Translate(CardCount, 1) gives "Handcards: {0}". A language of 4 or of -1, which becomes a
    /// huge number as uint, fails the length test and gives back the key "CardCount". A new notice
    /// needs its constant and a row with the texts in the same language order; a shorter row falls
    /// back to the key for the languages it lacks.
    /// </summary>
    public static Phrasebook tips { get; } = new(new()
    {
        [NoValidDraw] = ["Kein gültiger Zug", "No valid draw", "Καμία κίνηση", "유효한 드로우가 없습니다"],
        [InvalidBomb] =
        [
            "Bombe '{0}' sticht Bombe '{1}' nicht",
            "Bomb '{0}' is not higher than '{1}'",
            "Καμία κίνηση",
            "폭탄 '{0}'은(는) 폭탄 '{1}'보다 높지 않습니다",
        ],
        [InvalidMahjong] =
        [
            "Mahjongwunsch '{0}' muss erfüllt werden",
            "You have to fulfill the Mahjong request '{0}'",
            "Εκπληρώστε την επιθυμία του Mahjong",
            "마작 요청 '{0}'을(를) 충족해야 합니다",
        ],
        [PlayerFinishs] = ["{0} ist fertig", "{0} has finished", "{0} τελειώσει", "{0}이(가) 끝났습니다"],
        [YouFinish] = ["Du bist fertig", "You have finished", "Έχετε τελειώσει", "당신이 끝났습니다"],
        [CardCount] = ["Karten: {0}", "Handcards: {0}", "χαρτα: {0}", "카드 수: {0}"],
        [DragonWhere] =
        [
            "Drachenstich nach links oder rechts?",
            "Dragon Trick to left or right opponent?",
            "Ποιος θα λάβει τον δράκο;",
            "드래곤 트릭을 왼쪽 또는 오른쪽 상대에게 할까요?",
        ],
        [DragonTo] = ["Drachenstich zu {0}", "Dragon trick to {0}", "Ο δράκος έρχεται στον {0}", "드래곤 트릭을 {0}에게"],
        [DragonToYou] = ["Drachenstich zu dir", "Dragon trick to you", "Ο δράκος έρχεται σε σας", "드래곤 트릭이 당신에게"],
        [NowAI] =
        [
            "{0} hat den Tisch verlassen \nund ist durch eine KI ersetzt",
            "{0} has left the table \nand has been replaced by an AI",
            "{0} έφυγε από το τραπέζι \nκαι αντικαταστάθηκε από μια AI",
            "{0}이(가) 테이블을 떠났으며\nAI로 교체되었습니다",
        ],
        [AwayFromPhone] =
        [
            "{0} übergibt Kontrolle einer KI",
            "{0} hands over control to an AI",
            "{0} παραδίδει τον έλεγχο σε μια AI",
            "{0}이(가) AI에게 제어를 넘겼습니다",
        ],
        [SlowPlayer] =
        [
            "{0} spielt zu langsam \nund ist temporär durch eine KI ersetzt",
            "{0} plays too slowly \nand is temporarly replaced by an AI",
            "{0} παίζει πολύ αργά \nκαι αντικαθίσταται προσωρινά από μια AI",
            "{0}이(가) 너무 느리게 플레이하여\n임시로 AI로 대체되었습니다",
        ],
        [RoundHeader] = ["Resultat der Runde {0}", "Result for round {0}", "Αποτέλεσμα του γύρου {0}", "라운드 {0}의 결과"],
        [RoundResult] = ["{0} : {1}", "{0} : {1}", "{0} : {1}", "{0} : {1}"],
        [GVcancelled] =
        [
            "Grosser Varlo abgelehnt",
            "Grand Varlo rejected",
            "Grand Varlo απορρίφθηκε",
            "그랜드 바를로가 거부되었습니다",
        ],
        [PartnerGV] =
        [
            "Partner hat schon GV angesagt",
            "Your partner already called Varlo",
            "Ο συνεργάτης σας έχει καλέσει GV",
            "파트너가 이미 그랜드 바를로를 선언했습니다",
        ],
        [You] = ["Du", "You", "Εσύ", "당신"],
        [Partner] = ["Partner", "Partner", "Συνεργάτης", "파트너"],
        [LeftOpponent] = ["Linker Gegner", "Left opponent", "ο αριστερός αντίπαλος", "왼쪽 상대"],
        [RightOpponent] = ["Rechter Gegner", "Right opponent", "ο σωστός αντίπαλος", "오른쪽 상대"],
        [BadInternet] =
        [
            "{0} hat vermutlich Verbindungsprobleme",
            "{0} probably has connection problems",
            "{0} μάλλον έχει προβλήματα σύνδεσης",
            "{0}이(가) 아마도 연결 문제가 있습니다",
        ],
        [PlayerIsBack] = ["{0} ist zurück", "{0} is back", "{0} επιστρέφει στο τραπέζι", "{0}이(가) 돌아왔습니다"],
        [AllPlayersGone] =
        [
            "Alle anderen Spieler haben Tisch verlassen",
            "All other players have left the table",
            "όλοι οι άλλοι παίκτες έφυγαν",
            "다른 모든 플레이어가 테이블을 떠났습니다",
        ],
        [TempNoInternet] =
        [
            "Momentan kein Internet",
            "No internet for the moment",
            "προβλήματα συνδεσιμότητας",
            "현재 인터넷이 연결되어 있지 않습니다",
        ],
        [InternetLost] =
        [
            "nach {0} Sekunden ohne Internet",
            "after {0} seconds without internet",
            "από {0} δευτερόλεπτα χωρίς Internet",
            "{0}초 동안 인터넷이 없습니다",
        ],
        [InternetOK] =
        [
            "Internet {0} ist wieder da",
            "Internet {0} okay",
            "Συνδεθήκατε ξανά στο Internet {0}",
            "인터넷 {0}이(가) 다시 연결되었습니다",
        ],
        [Synchronization] =
        [
            "Synchronisation im Gange",
            "Application attempts to synchronize",
            "Η εφαρμογή επιχειρεί συγχρονισμό",
            "동기화 시도 중",
        ],
        [SelectBombCards] =
        [
            "Erst Bombenkarten auswählen, dann bestätigen",
            "Select bomb cards first, then confirm",
            "Επιλέξτε κάρτες βόμβας και, στη συνέχεια, επιβεβαιώστε",
            "먼저 폭탄 카드를 선택한 다음 확인하세요",
        ],
        [DiscardRound] =
        [
            "Rundenabbruch wegen Fehler\nBitte 10s warten und App nicht schliessen!",
            "Round reset due to internal error\nPlease wait 10 seconds and don't close the app!",
            "Διακοπή γύρου λόγω σφάλματος\nΠαρακαλώ περιμένετε 10 δευτερόλεπτα",
            "오류로 인한 라운드 초기화\n10초 기다렸다가 앱을 닫지 마세요!",
        ],
        [ExchangeTip] =
        [
            "Ungerade Karten nach links, \ngerade nach rechts",
            "Odd cards to the left, \neven cards to the right",
            "Περιττές κάρτες προς τα αριστερά, \nζυγές κάρτες προς τα δεξιά",
            "홀수 카드는 왼쪽으로, \n짝수 카드는 오른쪽으로",
        ],
        [VarloHint] =
        [
            "Lange drücken für Ansage",
            "Press longer for varlo",
            "Πατήστε παρατεταμένα για το varlo",
            "바를로를 선언하려면 길게 누르세요",
        ],
    });
}
