/*
 * Checks which play requests reach the audio output and at what volume. The player runs on a
 * RecordingOutput, which keeps clip names and volumes instead of making sound, so each test
 * compares that list with what it asked for.
 */
using Engine.Audio;
using Engine.Scene;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : PlayerTest
{
    private readonly RecordingOutput output;
    private readonly AudioClip clip = new("click", new float[441], 1, 44100);

    /// <summary>
    /// The chained constructor lets one recorder go both to the base class, which gives it to the
    /// player, and to the field the tests read.
    /// </summary>
    public AudioSourceTests()
        : this(new RecordingOutput())
    {
    }

    private AudioSourceTests(RecordingOutput output)
        : base(audio: output) => this.output = output;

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

        // Of five requests two arrive: those without a clip, muted or on an inactive node are
        // dropped. The one-shot asked for at 4 arrives at 1, the cap.
        Assert.Equal([("click", 0.5f), ("click", 1f)], output.Played);
    }

    [Fact]
    public void The_running_player_plays_one_shots_and_a_headless_one_is_silent_and_takes_clips_without_error()
    {
        AudioOutput.PlayOneShot(clip, 2f);
        Assert.Same(output, AudioOutput.Current);
        // A volume of 2 is also capped at 1 when played without a source.
        Assert.Equal([("click", 1f)], output.Played);

        var silent = new Engine.Loop.HeadlessBackend().Audio;
        Assert.IsType<SilentAudioOutput>(silent);
        Assert.False(silent.IsAvailable);
        silent.Play(clip, 1f);
        // Silent output still rejects a null clip, so such a mistake shows up in headless runs
        // too.
        Assert.Throws<ArgumentNullException>(() => silent.Play(null!, 1f));
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<(string Clip, float Volume)> Played { get; } = [];

        public bool IsAvailable => true;

        public void Play(AudioClip clip, float volume) => Played.Add((clip.Name, volume));
    }
}
