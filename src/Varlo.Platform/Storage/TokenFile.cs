using System.Security.Cryptography;
using System.Text;

namespace Varlo.Platform.Storage;

/// <summary>
/// A secret such as the login token: readable by its owner only, and encrypted for the user where the system offers
/// that.
/// </summary>
internal sealed class TokenFile(string path)
{
    public string? Read()
    {
        if (!File.Exists(path))
            return null;

        var content = File.ReadAllBytes(path);
        if (OperatingSystem.IsWindows())
            content = ProtectedData.Unprotect(content, null, DataProtectionScope.CurrentUser);
        return Encoding.UTF8.GetString(content);
    }

    public void Write(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            File.Delete(path);
            return;
        }

        var content = Encoding.UTF8.GetBytes(token);
        if (OperatingSystem.IsWindows())
            content = ProtectedData.Protect(content, null, DataProtectionScope.CurrentUser);
        AtomicFile.Write(path, content);
    }
}
