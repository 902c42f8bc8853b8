/*
 * Checks how loud a target's audio sources seem to a listener at the origin, through
 * MovementUtility's three hearing entries: one object given directly, a 3D scan and a 2D scan.
 * Emitter places an object on the scanned layer and Source gives it a looping sound, with a linear
 * falloff from 1 to 11 unless told otherwise. The entries return the object heard or null, so a
 * loudness is pinned down by bracketing it between two thresholds. The utility keeps each object's
 * sources from its first test, so sources must be attached before an object is first passed in.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Testing;
using Kestrel;

namespace Game.Tests;

/// <summary>The hearing tests: an agent at the origin listening for sound sources around it.</summary>
public class HearingTests
{
    /// <summary>
    /// A layer number and not a mask: the scans take 1 &lt;&lt; Noisy, which is 2048.
    /// </summary>
    const int Noisy = 11;

    /// <summary>
    /// With the defaults the linear loudness at distance d is (11 - d) / 10, so 2 gives 0.9, 6
    /// gives 0.5 and 8 gives 0.3. The expected values in the tests come from this. Each call adds
    /// one more source, so an object can carry several.
    /// </summary>
    static AudioSource Source(SceneObject on, AudioRolloffMode mode = AudioRolloffMode.Linear, float volume = 1f,
        float min = 1f, float max = 11f, bool playing = true)
    {
        var source = on.AddComponent<AudioSource>();
        (source.rolloffMode, source.volume, source.minDistance, source.maxDistance) = (mode, volume, min, max);
        source.clip = AudioClip.Create("hum", 4410, 1, 44100);
        // The clip lasts 4410 / 44100 = 0.1 s; looping keeps the source playing however long a
        // test runs.
        source.loop = true;
        if (playing) source.Play();
        return source;
    }

    static SceneObject Emitter(TestWorld t, string name, float distance, bool collider = true)
    {
        var obj = t.Create(name);
        obj.Layer = Noisy;
        obj.Transform.Position = new Vector3(0, 0, distance);
        // The scans find objects by their colliders. A test that passes the object directly can do
        // without one.
        if (collider) obj.AddComponent<SphereCollider>();
        return obj;
    }

    // Audibility is not an output of the public entries: it shows as the threshold just below it
    // being passed and the threshold at it not (the test is strict).
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 1f, 6f, 0.5f)] // volume 1, min 1, max 11: half way
    [InlineData(AudioRolloffMode.Linear, 1f, 1f, 1f)] // at the minimum distance: full volume
    [InlineData(AudioRolloffMode.Linear, 0.5f, 0.5f, 0.5f)] // inside it: full volume too
    [InlineData(AudioRolloffMode.Custom, 1f, 8.5f, 0.25f)] // custom falls off as linear does
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 6f, 0.2f)] // volume / (r - min)
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1.5f, 2f)] // volume / min when r - min is smaller
    public void Audibility_follows_the_sources_rolloff(AudioRolloffMode mode, float volume, float distance, float audibility)
    {
        using var t = new TestWorld();
        var ear = t.Create("agent").Transform;
        var target = Emitter(t, "target", distance);
        Source(target, mode, volume);

        // For the first row the thresholds are 0.4995 and 0.5: the first lets the target through,
        // the second equals its loudness and so rejects it.
        Assert.Same(target, MovementUtility.WithinHearingRange(ear, Vector3.Zero, audibility * 0.999f, target));
        Assert.Null(MovementUtility.WithinHearingRange(ear, Vector3.Zero, audibility, target));
    }

    [Theory]
    [InlineData(11f)]
    [InlineData(30f)]
    public void A_linear_source_at_or_beyond_its_maximum_distance_is_silent(float distance)
    {
        using var t = new TestWorld();
        var ear = t.Create("agent").Transform;
        var target = Emitter(t, "target", distance);
        Source(target);

        // Carried on past the maximum, the slope would give (11 - 30) / 10 = -1.9 at 30 and fail
        // this line, so the pair of assertions holds the result at zero from both sides.
        Assert.Same(target, MovementUtility.WithinHearingRange(ear, Vector3.Zero, -1e-6f, target)); // exactly 0, not below
        Assert.Null(MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0f, target));
    }

    [Fact]
    public void Only_playing_sources_are_heard_and_any_one_above_the_threshold_will_do()
    {
        using var t = new TestWorld();
        var ear = t.Create("agent").Transform;
        var quiet = Emitter(t, "quiet", 2f);
        Source(quiet, playing: false);
        var pair = Emitter(t, "pair", 6f);
        Source(pair, volume: 0.2f); // 0.1 at this distance
        Source(pair, volume: 1f); // 0.5

        // If it played, this source would reach 0.9 at distance 2; a threshold of 0 shows that it
        // counts for nothing.
        Assert.Null(MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0f, quiet));
        Assert.Same(pair, MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0.4f, pair));
        // The two sources together would make 0.6 and pass, so null here shows that they are
        // judged one by one and not added up.
        Assert.Null(MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0.5f, pair));
    }

    [Fact]
    public void Every_source_is_heard_from_the_targets_pivot_and_the_ear_offset_only_moves_the_scan()
    {
        using var t = new TestWorld();
        var ear = t.Create("agent").Transform;
        var target = Emitter(t, "target", 6f);
        var child = t.Create("speaker");
        // At 100 the speaker is far past its maximum of 11 and would be silent if its own position
        // counted.
        child.Transform.Position = new Vector3(0, 0, 100);
        child.Transform.SetParent(target.Transform);
        Source(child);

        // The speaker stands 100 away, but its target's pivot is 6 away: 0.5.
        Assert.Same(target, MovementUtility.WithinHearingRange(ear, new Vector3(0, 0, 50), 0.49f, target));
        // The scan sphere sits at the ear: 1 around (0, 0, 10) misses the target, 1 around (0, 0, 6) finds it.
        Assert.Null(MovementUtility.WithinHearingRange(ear, new Vector3(0, 0, 10), 0.1f, 1f, 1 << Noisy));
        // The ear's shift moves where the sphere is centred but not the loudness: the target is
        // still measured from the agent, at 6.
        Assert.Same(target, MovementUtility.WithinHearingRange(ear, new Vector3(0, 0, 6), 0.1f, 1f, 1 << Noisy));
    }

    [Fact]
    public void A_scan_takes_the_loudest_and_the_first_of_equals()
    {
        using var t = new TestWorld();
        var ear = t.Create("agent").Transform;
        // The loudness values are 0.3 for this one, 0.7 for both ties at distance 4, and 1 for the
        // object on layer 0, which would win if the mask did not leave it out.
        var far = Emitter(t, "far", 8f);
        Source(far);
        var tieA = Emitter(t, "tie a", 4f);
        tieA.Transform.Position = new Vector3(4, 0, 0);
        Source(tieA);
        var tieB = Emitter(t, "tie b", 4f);
        Source(tieB);
        var off = Emitter(t, "other layer", 1f);
        off.Layer = 0;
        Source(off);

        Assert.Same(tieA, MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0.1f, 20f, 1 << Noisy));

        // Stopping the sources is enough to silence the ties, although the utility has already
        // tested both objects: whether a source plays is looked at on each call.
        tieA.GetComponent<AudioSource>()!.Stop();
        tieB.GetComponent<AudioSource>()!.Stop();
        Assert.Same(far, MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0.1f, 20f, 1 << Noisy));
        Assert.Null(MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0.9f, 20f, 1 << Noisy));
    }

    [Fact]
    public void The_2D_scan_finds_2D_colliders_at_the_ears_x_y_and_hears_over_the_full_distance()
    {
        using var t = new TestWorld();
        var ear = t.Create("agent").Transform;
        var target = t.Create("target");
        target.Transform.Position = new Vector3(0, 4, 3); // 5 away in space, 4 in the plane
        target.AddComponent<CircleCollider2D>();
        Source(target); // 0.6 at 5

        Assert.Same(target, MovementUtility.WithinHearingRange2D(ear, Vector3.Zero, 0.59f, 4f, ~0));
        // Measured in the plane alone the distance would be 4 and the loudness 0.7, which would
        // pass 0.61. The null shows that the depth of 3 counts.
        Assert.Null(MovementUtility.WithinHearingRange2D(ear, Vector3.Zero, 0.61f, 4f, ~0));
        Assert.Null(MovementUtility.WithinHearingRange2D(ear, Vector3.Zero, 0.1f, 3f, ~0));
    }

    [Fact]
    public void An_objects_sources_are_those_of_its_first_test_and_of_its_active_children_only()
    {
        using var t = new TestWorld();
        var ear = t.Create("agent").Transform;
        var late = Emitter(t, "late", 6f);
        // This call looks wrong to remove but matters: it makes the utility record that the object
        // has no sources.
        Assert.Null(MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0.1f, late));
        Source(late); // gained after the first test: stays silent to the tests
        Assert.Null(MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0.1f, late));

        var parent = Emitter(t, "parent", 6f);
        var hidden = t.Create("hidden speaker");
        hidden.Transform.SetParent(parent.Transform);
        Source(hidden);
        // The child is switched off before the parent's first test, since that test settles which
        // sources belong to the parent.
        hidden.SetActive(false);
        Assert.Null(MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0.1f, parent));
    }

    [Fact]
    public void The_source_cache_lets_go_of_destroyed_objects()
    {
        using var t = new TestWorld();
        var ear = t.Create("agent").Transform;
        for (int round = 0; round < 20; round++)
        {
            // The array is needed because the batch is walked twice; a lazy query would create 50
            // new objects for the second loop and destroy those, leaving the tested ones alive.
            var batch = Enumerable.Range(0, 50).Select(i => Emitter(t, $"emitter {round}.{i}", 3f, collider: false)).ToArray();
            foreach (var obj in batch) MovementUtility.WithinHearingRange(ear, Vector3.Zero, 0.1f, obj);
            foreach (var obj in batch) SceneObject.Destroy(obj);
            t.Step();
        }

        // 1,000 objects were tested; at most the last batches are still held.
        Assert.InRange(MovementUtility.CachedAudioObjectCount, 0, 200);
    }
}
