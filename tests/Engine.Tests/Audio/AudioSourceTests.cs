/*
 * Checks when an AudioSource counts as playing, where it is in its clip, how loud it is and what
 * it tells the backend. Source builds a source with a silent clip of a chosen length, and the
 * tests move game time with TestWorld, so no sound device is needed. RecordingBackend stands in
 * for the output and is set on the world's AudioSystem before playback starts.
 * AudioListener.volume is static, so Dispose puts it back to 1 for the next test.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Testing;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Keeps play and stop calls in order as text, and the latest volume per source apart from
    /// them, so frequent volume updates do not clutter the list.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];
        public readonly Dictionary<AudioSource, float> Volume = [];
        public void Play(AudioSource source, float fromSeconds) => Calls.Add($"play {source.Name} {fromSeconds:0.00}");
        public void Stop(AudioSource source) => Calls.Add($"stop {source.Name}");
        public void SetVolume(AudioSource source, float volume) => Volume[source] = volume;
    }

    public void Dispose() => AudioListener.volume = 1f;

    static AudioSource Source(TestWorld t, string name, float seconds, bool playOnAwake = false)
    {
        var o = t.Create(name);
        var s = o.AddComponent<AudioSource>();
        s.Enabled = false;      // set the clip before it can start
        s.playOnAwake = playOnAwake;
        // At 1000 samples a second, seconds * 1000 samples last the time asked for: 0.5 s is 500
        // samples.
        s.clip = AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);
        // Enabling is what starts a playOnAwake source, so the clip and the flag have to be in
        // place by this line.
        s.Enabled = true;
        return s;
    }

    [Fact]
    public void Playing_ends_once_the_clip_has_run_its_length_in_game_time()
    {
        using var t = new TestWorld();
        var s = Source(t, "Shot", 1f);
        t.Step();

        s.Play();
        Assert.True(s.isPlaying);
        t.Advance(0.9f);
        Assert.True(s.isPlaying);
        // The range allows for the position moving in whole frames.
        Assert.InRange(s.time, 0.85f, 0.95f);
        // The total is now 1.05 s, past the 1 s clip. Ending by itself also puts the position back
        // to 0.
        t.Advance(0.15f);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);

        // Game time, not real time: a paused game holds the sound.
        s.Play();
        t.World.Time.TimeScale = 0f;
        t.Advance(5f);
        Assert.True(s.isPlaying);
        t.World.Time.TimeScale = 1f;
        t.Advance(1.05f);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// A clip of 1 s lasts 1 / pitch seconds: at pitch 2 it ends at 0.5 s, between the first two
    /// rows, and at 0.5 it lasts 2 s, so it still plays at 1.9 s. The loop is checked after three
    /// and a half rounds.
    /// </summary>
    [Theory]
    [InlineData(2f, false, 0.45f, true)]
    [InlineData(2f, false, 0.55f, false)]
    [InlineData(0.5f, false, 1.9f, true)]
    [InlineData(1f, true, 3.5f, true)]
    public void Pitch_shortens_or_stretches_playback_and_a_loop_goes_on(float pitch, bool loop, float after, bool playing)
    {
        using var t = new TestWorld();
        var s = Source(t, "Engine", 1f);
        s.pitch = pitch;
        s.loop = loop;
        t.Step();

        s.Play();
        t.Advance(after);

        Assert.Equal(playing, s.isPlaying);
        // A looping position wraps round within the clip instead of growing with the time played.
        if (loop) Assert.InRange(s.time, 0f, 1f);
    }

    [Fact]
    public void Pause_holds_the_place_stop_rewinds_and_the_backend_hears_each()
    {
        using var t = new TestWorld();
        var backend = new RecordingBackend();
        t.World.GetOrAddSystem<AudioSystem>().Backend = backend;
        var s = Source(t, "Music", 2f);
        t.Step();

        s.Play();
        t.Advance(0.5f);
        s.Pause();
        float at = s.time;
        t.Advance(1f);
        Assert.False(s.isPlaying);
        Assert.Equal(at, s.time);
        s.UnPause();
        Assert.True(s.isPlaying);
        t.Advance(0.2f);
        s.Stop();

        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        // The backend has no pause of its own: Pause reaches it as a stop, and UnPause as a new
        // play from the held position.
        Assert.Equal(["play Music 0.00", "stop Music", $"play Music {at:0.00}", "stop Music"], backend.Calls);
    }

    [Fact]
    public void Play_on_awake_starts_on_enable_and_disabling_stops()
    {
        using var t = new TestWorld();
        var s = Source(t, "Ambience", 10f, playOnAwake: true);

        // No frame has run yet, so playback began within the enabling itself.
        Assert.True(s.isPlaying);
        // The test never adds the system, so the source must have brought it into the world.
        Assert.Contains(s, t.World.GetSystem<AudioSystem>()!.Sources);
        s.SceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.DoesNotContain(s, t.World.GetSystem<AudioSystem>()!.Sources);
        // Playing while inactive leaves the source silent and logs a message; a source without a
        // clip, below, simply does not start.
        s.Play();
        Assert.False(s.isPlaying);
        Assert.True(t.Log.Contains("AudioSource on \"Ambience\" is disabled and cannot play"));

        var empty = t.Add<AudioSource>("Empty");
        empty.Play();
        Assert.False(empty.isPlaying);
    }

    public static TheoryData<AudioRolloffMode, float, float> Rolloffs => new()
    {
        { AudioRolloffMode.Linear, 0.5f, 1f },
        { AudioRolloffMode.Linear, 6f, 0.5f },
        { AudioRolloffMode.Linear, 11f, 0f },
        { AudioRolloffMode.Linear, 30f, 0f },
        { AudioRolloffMode.Logarithmic, 1f, 1f },
        { AudioRolloffMode.Logarithmic, 4f, 0.25f },
        { AudioRolloffMode.Logarithmic, 50f, 1f / 11f },    // no quieter beyond the maximum
        { AudioRolloffMode.Custom, 5.5f, 0.8f },            // half the maximum: between the keys at 0.25 and 1
        { AudioRolloffMode.Custom, 0.5f, 1f },
    };

    /// <summary>
    /// With a minimum of 1 and a maximum of 11, Linear is (11 - d) / 10, so 6 gives 0.5.
    /// Logarithmic is 1 / d with d held at 11, so 4 gives 0.25. Custom looks up d / 11 on the
    /// curve: 5.5 gives 0.5, a third of the way from 0.25 to 1, so 1 - 0.6 / 3 = 0.8.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rolloffs))]
    public void Rolloff_follows_the_mode_between_the_minimum_and_maximum_distance(AudioRolloffMode mode, float distance, float expected)
    {
        using var t = new TestWorld();
        var s = t.Add<AudioSource>("Source");
        s.rolloffMode = mode;
        s.minDistance = 1f;
        s.maxDistance = 11f;
        s.customRolloffCurve = [new(0f, 1f), new(0.25f, 1f), new(1f, 0.4f)];

        Assert.Equal(expected, s.GetRolloff(distance), 4);
    }

    [Fact]
    public void The_backend_gets_the_loudness_from_volume_listener_and_distance()
    {
        using var t = new TestWorld();
        var backend = new RecordingBackend();
        t.World.GetOrAddSystem<AudioSystem>().Backend = backend;
        var ear = t.Create("Camera").AddComponent<AudioListener>();
        var s = Source(t, "Gun", 10f);
        // The listener is left where it was created, so the source is 6 units away, where linear
        // rolloff to 11 gives a half.
        s.Transform.Position = new Vector3(6f, 0f, 0f);
        s.rolloffMode = AudioRolloffMode.Linear;
        s.maxDistance = 11f;
        s.volume = 0.8f;
        t.Step();

        s.Play();
        // Volume reaches the backend when a frame runs, so a step follows each change before the
        // value is read.
        t.Step();
        Assert.Equal(0.8f, backend.Volume[s], 4);          // 2D: distance does not count

        s.spatialBlend = 1f;
        t.Step();
        // Fully spatial, the rolloff now counts: 0.8 * 0.5 = 0.4. Halving the listener volume next
        // gives 0.2.
        Assert.Equal(0.4f, backend.Volume[s], 4);

        AudioListener.volume = 0.5f;
        t.Step();
        Assert.Equal(0.2f, backend.Volume[s], 4);

        // A listener volume above 1 is held at 1 as soon as it is set, without waiting for a
        // frame.
        AudioListener.volume = 7f;
        Assert.Equal(1f, AudioListener.volume);
        s.mute = true;
        t.Step();
        Assert.Equal(0f, backend.Volume[s]);
        Assert.Same(ear, t.World.GetSystem<AudioSystem>()!.Listener);
    }
}
