using Varlo.Platform.Audio;
using Varlo.Platform.Loop;

namespace Varlo.Platform.Multiplayer.Voice;

/// <summary>Talk at a private table. The microphone stays closed until the player switches it on.</summary>
public sealed class VoiceChat(GameLoop loop, MultiplayerClient client, Mixer mixer) : IRoomListener
{
    private readonly Dictionary<int, VoiceSpeaker> speakers = [];
    private VoiceRecorder? recorder;
    private int openTables;

    /// <summary>Stays off while no table is open, and on a machine without a microphone.</summary>
    public bool TransmitEnabled
    {
        get => recorder is not null;
        set
        {
            recorder?.Dispose();
            recorder = value && openTables > 0 && mixer.Microphone is { } microphone && microphone.Start()
                ? new VoiceRecorder(loop, microphone, frame => client.SendVoice(frame))
                : null;
        }
    }

    /// <summary>Plays the others' voices, and lets the player speak, until the token is cancelled.</summary>
    public void Open(CancellationToken table)
    {
        openTables++;
        client.Listen(this, table);
        table.Register(Close);
    }

    void IRoomListener.OnVoice(RoomPlayer speaker, byte[] frame)
    {
        if (!speakers.TryGetValue(speaker.Number, out var voice))
            speakers[speaker.Number] = voice = new VoiceSpeaker(mixer.OpenVoice());
        voice.Play(frame);
    }

    void IRoomListener.OnPlayerLeftRoom(RoomPlayer player)
    {
        if (speakers.Remove(player.Number, out var voice))
            voice.Dispose();
    }

    private void Close()
    {
        openTables--;
        TransmitEnabled = false;
        foreach (var voice in speakers.Values)
            voice.Dispose();
        speakers.Clear();
    }
}
