/*
 * Sends a known tone from one seat and measures how much of it comes out of the others' mixers.
 * Sit builds a client, voice chat, mixer and tone microphone on the shared network; Listen runs
 * the network and draws sound from the given seats; ShareOfTone judges the result. Setting
 * TransmitEnabled is what opens and closes the microphone.
 */
using Varlo.Platform.Audio;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Multiplayer.Voice;

namespace Varlo.Platform.Tests.Multiplayer;

public sealed class VoiceChatTests
{
    private readonly TestNetwork network = new();

    [Fact]
    public void A_tone_reaches_the_others_at_a_private_table_and_nobody_else_until_it_is_muted()
    {
        using var table = new CancellationTokenSource();
        Seat speaker = Sit("a", "prv_x", table.Token), friend = Sit("b", "prv_x"), second = Sit("c", "prv_x"),
        stranger = Sit("d", "prv_y");
        Assert.False(speaker.Microphone.IsOpen);

        speaker.Voice.TransmitEnabled = true;
        var heard = Listen(speaker, friend, second, stranger);
        // The speaker does not hear itself, and the stranger sits in another room, so both must be
        // wholly silent.
        Assert.Equal([0, 0], new[] { heard[0], heard[3] }.Select(sound => sound.Max()));
        Assert.All(heard[1..3], sound => Assert.InRange(ShareOfTone(sound), 0.9, 1.01));

        speaker.Voice.TransmitEnabled = false;
        Assert.False(speaker.Microphone.IsOpen);
        Assert.Equal(0, Listen(friend)[0].Max());

        speaker.Voice.TransmitEnabled = true;
        // Once the table's token is cancelled, switching transmission on again must not open the
        // microphone.
        table.Cancel();
        speaker.Voice.TransmitEnabled = true;
        Assert.False(speaker.Microphone.IsOpen);
    }

    [Fact]
    public void The_relay_carries_no_voice_at_a_ranked_table()
    {
        Seat speaker = Sit("a", "Table_x"), other = Sit("b", "Table_x");

        speaker.Voice.TransmitEnabled = true;

        Assert.Equal(0, Listen(other)[0].Max());
    }

    [Fact]
    public void A_machine_without_a_microphone_listens_on_and_rubbish_does_not_deafen_it()
    {
        Seat speaker = Sit("a", "prv_x"), listener = Sit("b", "prv_x");
        listener.Mixer.Microphone = null;
        listener.Voice.TransmitEnabled = true;
        var random = new Random(1);
        // Packets of 1 to 299 random bytes reach the listener ahead of real voice, which must
        // still be understood afterwards.
        for (var length = 1; length < 300; length++)
            speaker.Client.SendVoice(
                random.GetItems<byte>([.. Enumerable.Range(0, 256).Select(value => (byte)value)], length));

        speaker.Voice.TransmitEnabled = true;

        Assert.False(listener.Voice.TransmitEnabled);
        Assert.InRange(ShareOfTone(Listen(listener)[0]), 0.9, 1.01);
    }

    /// <summary>How much of a sound's power lies at the tone's pitch.</summary>
    private static double ShareOfTone(float[] sound)
    {
        // Comparing with both sine and cosine makes the tone's phase irrelevant. For a pure tone
        // of height 0.4 the two squares add up to 0.04, doubled 0.08, and its mean power is 0.4² /
        // 2 = 0.08, so the share is 1. Total silence would give zero divided by zero.
        var sine = sound.Select((sample, i) => sample * Math.Sin(Tone.Phase(i))).Average();
        var cosine = sound.Select((sample, i) => sample * Math.Cos(Tone.Phase(i))).Average();
        return 2 * ((sine * sine) + (cosine * cosine)) / sound.Average(sample => sample * sample);
    }

    private Seat Sit(string id, string room, CancellationToken table = default)
    {
        var client = network.Seat(id, room).Client;
        var microphone = new Tone(network.Loop);
        var mixer = new Mixer(network.Loop) { Microphone = microphone };
        var voice = new VoiceChat(network.Loop, client, mixer);
        voice.Open(table);
        return new Seat(client, voice, mixer, microphone);
    }

    /// <summary>The last half second of two from each seat's speaker, over a line that jitters.</summary>
    private float[][] Listen(params Seat[] seats)
    {
        const int Frame = AudioClip.SampleRate * TestNetwork.FrameMs / 1000;
        var random = new Random(2);
        network.OneWayMs = () => random.Next(10, 30);
        var sounds = seats.Select(_ => new float[2 * AudioClip.SampleRate]).ToArray();
        for (var at = 0; at < sounds[0].Length; at += Frame)
        {
            // The network moves one frame and then each mixer gives up just that frame's samples,
            // so playback keeps pace with the clock.
            network.Run(TestNetwork.FrameMs);
            foreach (var (seat, sound) in seats.Zip(sounds))
                seat.Mixer.Mix(sound.AsSpan(at, Frame));
        }

        // The first second and a half is dropped, as it may hold the silence before a voice
        // arrives or the rest of one just muted.
        return [.. sounds.Select(sound => sound[^(AudioClip.SampleRate / 2)..])];
    }

    private sealed record Seat(MultiplayerClient Client, VoiceChat Voice, Mixer Mixer, Tone Microphone);
}
