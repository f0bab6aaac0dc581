using Engine.Audio;
using Engine.Scene;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : PlayerTest
{
    private readonly RecordingOutput output = new();
    private readonly IAudioOutput previous = AudioOutput.Current;
    private readonly AudioClip clip = new("click", new float[441], 1, 44100);

    public AudioSourceTests() => AudioOutput.Current = output;

    public override void Dispose()
    {
        AudioOutput.Current = previous;
        base.Dispose();
    }

    [Fact]
    public void A_source_plays_its_clip_at_its_volume_and_stays_silent_when_muted_or_inactive()
    {
        var source = new Node("speaker").AddComponent<AudioSource>();
        source.Play(); // no clip yet
        source.Clip = clip;
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(clip, 4f);
        source.Mute = true;
        source.Play();
        source.Mute = false;
        source.Node.SetActive(false);
        source.Play();

        Assert.Equal([("click", 0.5f), ("click", 1f)], output.Played);
    }

    [Fact]
    public void The_silent_output_takes_clips_without_error()
    {
        AudioOutput.Current = new SilentAudioOutput();
        AudioOutput.PlayOneShot(clip);
        Assert.False(AudioOutput.Current.IsAvailable);
        Assert.Throws<ArgumentNullException>(() => AudioOutput.Current = null!);
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<(string Clip, float Volume)> Played { get; } = [];

        public bool IsAvailable => true;

        public void Play(AudioClip clip, float volume) => Played.Add((clip.Name, volume));
    }
}
