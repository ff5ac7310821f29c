namespace Varlo.Platform.Phone;

/// <summary>What the game asks of the machine that it runs on, much of which only a phone has.</summary>
public interface IPhoneServices
{
    /// <summary>The hardware mute switch was moved; true is muted.</summary>
    event Action<bool>? MuteSwitchChanged;

    MachineInfo Machine { get; }

    bool MayRecordAudio { get; }

    void RequestRecordAudio();

    /// <summary>Tells the background service who is waiting for a table.</summary>
    void SetPlayerId(string userId, string level, string region);

    void StartBackground(string notice);

    void StopBackground();

    /// <summary>Gets push messaging ready, and gives what it lacks, or null when all is well.</summary>
    Task<string?> CheckPushMessaging();

    /// <summary>Counts a happy moment towards the rating prompt.</summary>
    void CountRatingEvent();

    void ShowRatingPrompt();

    void SetScreenSleep(ScreenSleep sleep);

    /// <summary>Opens a web page in the system's browser.</summary>
    void OpenLink(string address);
}

public enum ScreenSleep
{
    SystemSetting,
    AfterFiveMinutes,
    Never,
}

/// <summary>The machine as logs and problem reports describe it. A resolution reads "1920 x 1080 @ 60Hz".</summary>
public sealed record MachineInfo(string Platform, string DeviceType, string Model, string Resolution);
