using Varlo.Platform.Drawing;
using Varlo.Rules;

namespace Varlo.Game.Assets;

/// <summary>A special card is one drawing. A suit card is put together from a frame, a rank and a suit.</summary>
internal static class CardFace
{
    // Rank and suit stand in the corner that a full fan leaves visible, and within the 80 units from the top that the
    // screen's edge leaves of a side seat's hand.
    private const string CornerRank = "translate(25.5 11) scale(.82)";
    private const string CornerSuit = "translate(37 64) scale(.28)";
    private const string AceEmblem = "translate(70 142) scale(.48)";
    private const string NumberEmblem = "translate(72 150) scale(.62)";

    private const string Paper = "#FBF6EA";

    public static string Svg(Card card) => card.SingleChar switch
    {
        'D' => ArtFile.Read("Cards/dragon"),
        'P' => ArtFile.Read("Cards/phoenix"),
        '1' => ArtFile.Read("Cards/mahjong"),
        'H' => ArtFile.Read("Cards/dog"),
        _ => SuitCard(card),
    };

    private static string SuitCard(Card card)
    {
        var (suit, colour) = card.Color switch
        {
            'R' => ("Suits/flame", Theme.SuitRed),
            'G' => ("Suits/leaf", Theme.SuitGreen),
            'B' => ("Suits/drop", Theme.SuitBlue),
            _ => ("Suits/crescent", Theme.SuitBlack),
        };
        var body = card.SingleChar switch
        {
            'A' => Layer("Cards/ace") + Inked(Layer(suit, AceEmblem), Paper),
            'K' => Layer("Cards/king"),
            'Q' => Layer("Cards/queen"),
            'J' => Layer("Cards/jack"),
            _ => Layer("Cards/number") + Layer(suit, NumberEmblem),
        };
        var face =
            Layer("Cards/blank") + body + Layer($"Ranks/{card.SingleChar}", CornerRank) + Layer(suit, CornerSuit);
        var ink = $"#{colour.Red:X2}{colour.Green:X2}{colour.Blue:X2}";
        return $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 130 200">{Inked(face, ink)}</svg>""";
    }

    private static string Inked(string drawing, string ink) =>
        drawing.Replace("currentColor", ink, StringComparison.Ordinal);

    private static string Layer(string file, string placement = "translate(0)")
    {
        var svg = ArtFile.Read(file);
        return $"""<g transform="{placement}">{svg[(svg.IndexOf('>') + 1)..svg.LastIndexOf('<')]}</g>""";
    }
}
