/*
 * Checks the mixer on a virtual clock: a clip ends by the loop's time even when nothing draws
 * sound from it, and Mix adds open voices to the clip.
 */
using Varlo.Platform.Audio;
using Varlo.Platform.Tests.Scenes;

namespace Varlo.Platform.Tests.Audio;

public class MixerTests
{
    private readonly TestStage app = new();

    [Fact]
    public void A_clip_runs_by_the_loops_time_and_is_not_made_without_a_speaker()
    {
        var mixer = new Mixer(app.Stage.Loop);
        mixer.Play(new AudioClip("", TimeSpan.FromMilliseconds(100), () => throw new InvalidOperationException()));
        app.Run(80);
        Assert.True(mixer.IsPlaying);
        app.Run(20);
        Assert.False(mixer.IsPlaying);
    }

    [Theory]
    [InlineData(false, 0.75f, 1f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void Voices_are_added_to_the_clip_and_are_heard_when_it_is_muted(bool muted, float first, float second)
    {
        // Unmuted, 0.25 + 0.5 gives 0.75 and 0.9 + 0.5 = 1.4 is held to 1; the third sample is
        // voice alone, as the clip has two.
        var mixer = new Mixer(app.Stage.Loop) { Muted = muted };
        mixer.Play(new AudioClip("", TimeSpan.FromSeconds(1), () => [0.25f, 0.9f]));
        using var voice = mixer.OpenVoice();
        voice.Write([.. Enumerable.Repeat(0.5f, AudioClip.SampleRate / 10)]);

        var output = new float[3];
        mixer.Mix(output);

        Assert.Equal([first, second, 0.5f], output);
    }
}
