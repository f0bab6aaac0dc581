using Engine.Audio;
using Engine.Desktop.Audio;
using static SDL.SDL3;

namespace Engine.Desktop.Tests.Audio;

/// <summary>Clips played on SDL's dummy sound driver, which consumes sound in real time as a sound card would.</summary>
[Collection(ProcessWide.Name)]
public sealed class SdlAudioOutputTests : IDisposable
{
    public SdlAudioOutputTests() => SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");

    public void Dispose()
    {
        SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        SDL_Quit();
    }

    [Fact]
    public void Each_play_is_a_stream_of_the_whole_clip_mixed_by_the_device_and_freed_once_played_out()
    {
        using var device = AudioDevice.OpenDefault();
        Assert.True(device.IsOpen, SDL_GetError());
        using var output = new SdlAudioOutput(device);
        // A tenth of a second of stereo at 44.1 kHz.
        var clip = new AudioClip("tick", new float[4_410 * 2], 2, 44_100);

        output.Play(clip, 0.5f);
        output.Play(clip, 1f);

        Assert.Equal(2, output.Playing);
        Assert.All(output.Queued, bytes => Assert.InRange(bytes, 1, int.MaxValue));
        Assert.True(SpinWait.SpinUntil(() => output.Queued.All(bytes => bytes == 0), TimeSpan.FromSeconds(10)), "The device did not play the clips out.");
        output.Play(clip, 1f);
        Assert.Equal(1, output.Playing);
    }
}
