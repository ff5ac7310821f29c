using System.Runtime.InteropServices;

namespace Varlo.Platform.Phone;

/// <summary>
/// A desktop has no background service, push messaging, rating prompt or mute switch, and its system asks for the
/// microphone by itself. The rest is done by the window, if there is one.
/// </summary>
public sealed class DesktopServices : IPhoneServices
{
    public event Action<bool>? MuteSwitchChanged
    {
        add { }
        remove { }
    }

    public Func<string> Resolution { get; init; } = () => "0 x 0 @ 0Hz";

    public Action<bool>? KeepScreenAwake { get; init; }

    public Action<Uri>? Browse { get; init; }

    public MachineInfo Machine =>
        new(RuntimeInformation.OSDescription, "Desktop", RuntimeInformation.RuntimeIdentifier, Resolution());

    public bool MayRecordAudio => true;

    public void RequestRecordAudio() { }

    public void SetPlayerId(string userId, string level, string region) { }

    public void StartBackground(string notice) { }

    public void StopBackground() { }

    public Task<string?> CheckPushMessaging() => Task.FromResult<string?>(null);

    public void CountRatingEvent() { }

    public void ShowRatingPrompt() { }

    public void SetScreenSleep(ScreenSleep sleep) => KeepScreenAwake?.Invoke(sleep == ScreenSleep.Never);

    public void OpenLink(string address)
    {
        // Any other scheme would let a configuration file start programs.
        if (Uri.TryCreate(address, UriKind.Absolute, out var page) && page.Scheme is "https" or "http")
            Browse?.Invoke(page);
    }
}
