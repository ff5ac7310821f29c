namespace Varlo.Platform.Drawing;

/// <summary>The game's colours, type scale and spacing scale. Sizes are in screen units.</summary>
public static class Theme
{
    public static readonly Color Felt = Color.Hex(0x0F4A3C);
    public static readonly Color FeltDark = Color.Hex(0x072A23);

    /// <summary>Dialogs and whatever else floats over the felt.</summary>
    public static readonly Color Surface = Color.Hex(0x114237);

    /// <summary>A sunken area of the felt: lists, groups of settings, name plates.</summary>
    public static readonly Color Well = Color.Hex(0x031A15).WithAlpha(0.5f);

    /// <summary>What lies between a dialog and the screen behind it.</summary>
    public static readonly Color Shade = Color.Hex(0x02110E).WithAlpha(0.72f);

    /// <summary>Cards, and text on anything dark.</summary>
    public static readonly Color Paper = Color.Hex(0xFBF6EA);
    public static readonly Color Muted = Color.Hex(0xA9C4B9);
    public static readonly Color Line = Paper.WithAlpha(0.16f);

    /// <summary>Text on anything light.</summary>
    public static readonly Color Ink = Color.Hex(0x23242B);

    /// <summary>"Do this now", and nothing else.</summary>
    public static readonly Color Accent = Color.Hex(0xF2B63D);

    /// <summary>Good and bad news, light enough to be read on the felt.</summary>
    public static readonly Color Good = Color.Hex(0x7FDB9A);
    public static readonly Color Bad = Color.Hex(0xFF8F7D);

    public static readonly Color SuitRed = Color.Hex(0xD2402F);
    public static readonly Color SuitGreen = Color.Hex(0x2E8B4F);
    public static readonly Color SuitBlue = Color.Hex(0x2668C4);
    public static readonly Color SuitBlack = Ink;

    public const float TextSmall = 32;
    public const float TextBody = 42;
    public const float TextLarge = 52;
    public const float TextTitle = 66;
    public const float TextDisplay = 96;

    public const float SpaceTiny = 8;
    public const float SpaceSmall = 16;
    public const float Space = 28;
    public const float SpaceLarge = 48;
    public const float SpaceHuge = 80;

    public const float Radius = 28;
    public const float RadiusLarge = 48;
    public const float Hairline = 3;

    public const float ControlHeight = 120;

    /// <summary>The width of what a dialog holds, and of a control unless it is given another.</summary>
    public const float ControlWidth = 820;

    /// <summary>The width of what a screen holds.</summary>
    public const float ContentWidth = 1000;
}
