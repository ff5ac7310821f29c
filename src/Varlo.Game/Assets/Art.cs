using System.Globalization;
using Varlo.Platform.Drawing;
using Varlo.Rules;

namespace Varlo.Game.Assets;

/// <summary>The cards' faces and backs. A suit card is put together from a frame, a rank and a suit.</summary>
public static class Art
{
    public static readonly Picture BackHuman = Named("Backs/human");
    public static readonly Picture BackAway = Named("Backs/away");
    public static readonly Picture BackComputer = Named("Backs/computer");
    public static readonly Picture Emblem = Named("emblem");
    public static readonly Picture Logo = Named("logo");
    public static readonly Picture Halo = Named("halo");

    private static readonly Picture[] Faces = [.. CardFunctions.allCards.Select(card => new Picture(card.Name, () => Draw(card)))];

    public static Picture Face(Card card) => Faces[card.Offset];

    private static string Draw(Card card) => card.SingleChar switch
    {
        'D' => Read("Cards/dragon"),
        'P' => Read("Cards/phoenix"),
        '1' => Read("Cards/mahjong"),
        'H' => Read("Cards/dog"),
        'A' => SuitCard(card, "ace"),
        'K' => SuitCard(card, "king"),
        'Q' => SuitCard(card, "queen"),
        'J' => SuitCard(card, "jack"),
        _ => SuitCard(card, "number"),
    };

    /// <summary>Rank and suit stand in the strip that a full fan leaves visible.</summary>
    private static string SuitCard(Card card, string frame)
    {
        var (suit, ink) = card.Color switch
        {
            'R' => ("flame", Theme.SuitRed),
            'G' => ("leaf", Theme.SuitGreen),
            'B' => ("drop", Theme.SuitBlue),
            _ => ("crescent", Theme.SuitBlack),
        };
        var colour = string.Create(CultureInfo.InvariantCulture, $"#{ink.Red:X2}{ink.Green:X2}{ink.Blue:X2}");
        var emblem = frame switch
        {
            "ace" => Part($"Suits/{suit}", "translate(70 142) scale(.48)").Replace("currentColor", "#FBF6EA", StringComparison.Ordinal),
            "number" => Part($"Suits/{suit}", "translate(88 158) scale(.52)"),
            _ => "",
        };
        return $"""
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 130 200">
            {Part("Cards/blank")}{Part($"Cards/{frame}")}{emblem}
            {Part($"Ranks/{card.SingleChar}", "translate(23 16) scale(1.08)")}
            {Part($"Suits/{suit}", "translate(37 92) scale(.38)")}
            </svg>
            """.Replace("currentColor", colour, StringComparison.Ordinal);
    }

    private static string Part(string name, string transform = "translate(0)")
    {
        var svg = Read(name);
        return $"""<g transform="{transform}">{svg[(svg.IndexOf('>') + 1)..svg.LastIndexOf('<')]}</g>""";
    }

    private static Picture Named(string name) => new(name, () => Read(name));

    private static string Read(string name)
    {
        using var file = new StreamReader(typeof(Art).Assembly.GetManifestResourceStream($"{name}.svg")!);
        return file.ReadToEnd();
    }
}
