/*
 * Asks a window to close by sending it the client message that a window manager sends for its
 * close button, over an Xlib connection opened for that one message.
 */
using System.Runtime.InteropServices;

namespace Varlo.Desktop.Tests;

/// <summary>The virtual display has no window manager, so this says to a window what one would.</summary>
internal static partial class WindowManager
{
    private const string Xlib = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int BitsPerValue = 32;
    private const int WordsPerEvent = 24;

    public static void PressCloseButton(string displayName, nint window)
    {
        var display = XOpenDisplay(displayName);
        var (protocols, delete) =
            (XInternAtom(display, "WM_PROTOCOLS", 0), XInternAtom(display, "WM_DELETE_WINDOW", 0));
        // One nint for each field of Xlib's client message, from the type to the first data value.
        // This fits where a C long has 64 bits and the int fields are padded to that size.
        nint[] message = [ClientMessage, 0, 0, display, window, protocols, BitsPerValue, delete];
        // Filled up with zeros to the size of Xlib's event union.
        Array.Resize(ref message, WordsPerEvent);

        Assert.NotEqual(0, XSendEvent(display, window, propagate: 0, eventMask: 0, message));
        // Closing flushes the output buffer, in which the event might otherwise stay.
        _ = XCloseDisplay(display);
    }

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint eventMask, nint[] message);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(nint display);
}
