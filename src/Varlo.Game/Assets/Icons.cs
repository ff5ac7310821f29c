/*
 * Holds the game's icons as shared pictures, requested by name through ArtFile. Static
 * initializers fill the fields from top to bottom, no later than the first use of one, so all
 * users of an icon get the same Picture object. An exception from any one request surfaces as a
 * TypeInitializationException and leaves every icon unusable, not only the one at fault.
 */
using Varlo.Platform.Drawing;

namespace Varlo.Game.Assets;

/// <summary>White pictures on a square, to be tinted.</summary>
public static class Icons
{
    public static readonly Picture Away = Named("away");
    public static readonly Picture Back = Named("back");
    public static readonly Picture Bomb = Named("bomb");
    public static readonly Picture Chart = Named("chart");
    public static readonly Picture Chat = Named("chat");
    public static readonly Picture Check = Named("check");
    public static readonly Picture Code = Named("code");
    public static readonly Picture Computer = Named("computer");
    public static readonly Picture Down = Named("down");
    public static readonly Picture Globe = Named("globe");
    public static readonly Picture Info = Named("info");
    public static readonly Picture Leave = Named("leave");
    public static readonly Picture Menu = Named("menu");
    public static readonly Picture MicOff = Named("micoff");
    public static readonly Picture MicOn = Named("micon");
    public static readonly Picture People = Named("people");
    public static readonly Picture Person = Named("person");
    public static readonly Picture Play = Named("play");
    public static readonly Picture Plus = Named("plus");
    public static readonly Picture Refresh = Named("refresh");
    public static readonly Picture Replay = Named("replay");
    public static readonly Picture Report = Named("report");
    public static readonly Picture Search = Named("search");
    public static readonly Picture Send = Named("send");
    public static readonly Picture Settings = Named("settings");
    public static readonly Picture SoundOff = Named("soundoff");
    public static readonly Picture SoundOn = Named("soundon");
    public static readonly Picture Star = Named("star");
    public static readonly Picture Trophy = Named("trophy");
    public static readonly Picture Up = Named("up");

    /// <summary>
    /// Puts the folder before a bare name, so "micoff" becomes "Icons/micoff". The compiler does
    /// not check these strings, so a field can be renamed freely, while a changed string asks for
    /// another picture.
    /// </summary>
    private static Picture Named(string name) => ArtFile.Picture($"Icons/{name}");
}
