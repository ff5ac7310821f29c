using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Varlo.Server;

/// <summary>
/// Keeps the files of the server's folder to its own user. A link there is left alone, and so is whatever it leads to:
/// the server tightens only what lies in its folder, and a link that somebody else put there must not make it change
/// a file of its user's elsewhere.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal static class OwnerOnly
{
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly (int CurrentFolder, int NoFollow) At =
        OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() ? (-2, 0x20) : (-100, 0x100);

    /// <summary>Makes the file, for the owner alone, unless something of that name is there, a link included.</summary>
    public static void Make(string file)
    {
        if (IsLinkOrMissing(file, out var isMissing) && isMissing)
        {
            var made = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.ReadWrite,
                UnixCreateMode = Mode,
            };
            new FileStream(file, made).Dispose();
        }
    }

    /// <summary>Takes from the file what others may do with it, unless it is a link or is not there.</summary>
    public static void Tighten(string file)
    {
        if (IsLinkOrMissing(file, out _) || File.GetUnixFileMode(file) is var mode && (mode & ~Mode) == UnixFileMode.None)
            return;

        // The mode is changed by name without following a link, so none put in place meanwhile is followed either.
        if (fchmodat(At.CurrentFolder, file, (uint)(mode & Mode), At.NoFollow) == 0)
            return;
        var error = Marshal.GetLastPInvokeError();
        if (IsLinkOrMissing(file, out _))
            return;
        var reason = $"{Marshal.GetPInvokeErrorMessage(error)}: '{file}'";
        throw error is 1 or 13 ? new UnauthorizedAccessException(reason) : new IOException(reason);
    }

    private static bool IsLinkOrMissing(string file, out bool isMissing)
    {
        var found = new FileInfo(file);
        isMissing = found is { LinkTarget: null, Exists: false };
        return isMissing || found.LinkTarget is not null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fchmodat(
        int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode, int flags);
}
