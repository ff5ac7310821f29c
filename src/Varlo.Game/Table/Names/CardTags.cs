using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>Where a card lies. The tags are the only record of the selection and of the exchange choice.</summary>
public static class CardTags
{
    public const string OwnHand = "handcard_playerBottom";
    public const string LeftHand = "handcard_playerLeft";
    public const string TopHand = "handcard_playerTop";
    public const string RightHand = "handcard_playerRight";
    public const string Selected = "selected_card";
    public const string Played = "card_played";
    public const string Gone = "card_gone";
    public const string Exchanged = "exchanged_card";
    public const string SendLeft = "send_left";
    public const string SendPartner = "send_partner";
    public const string SendRight = "send_right";

    /// <summary>Stands for the three own exchange fields together.</summary>
    public const string AnySend = "send*";

    /// <summary>The tags of the pushed cards: left opponent, partner, right opponent.</summary>
    public static IReadOnlyList<string> Send { get; } = [SendLeft, SendPartner, SendRight];

    public static string Hand(TablePosition position) => position switch
    {
        TablePosition.Left => LeftHand,
        TablePosition.Top => TopHand,
        TablePosition.Right => RightHand,
        _ => OwnHand,
    };
}
