using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;

namespace Kestrel;

/// <summary>
/// Perception questions for an agent: is an object in sight, which object on some layers is best
/// in sight, is an object heard, which object on some layers is heard loudest. The 3D forms look
/// along the agent's forward axis on the x/z ground plane with 3D physics; the 2D forms look
/// along its up axis in the x/y plane with 2D physics. Nothing is logged or thrown; a non-null
/// answer is the object seen or heard.
/// </summary>
/// <remarks>
/// The one-target entries need a live target: callers test theirs and scan the layers instead
/// when there is none. Main thread only.
/// </remarks>
public static class MovementUtility
{
    /// <summary>
    /// Each object's audio sources, found on its first hearing test and never refreshed while it
    /// lives, so a hearing test does not search the object's children every frame.
    /// </summary>
    static Dictionary<SceneObject, AudioSource[]>? transformAudioSourceMap;

    // Entries of objects that are gone (destroyed, or of a world that has ended) are swept out
    // when the map reaches this size, which then becomes twice what is left: the map stays
    // within a constant factor of the objects still alive, at a constant cost per new entry.
    const int FirstSweepAt = 64;
    static int s_sweepAt = FirstSweepAt;

    // ---- sight ---------------------------------------------------------------------------------

    /// <summary>The object on <paramref name="objectLayerMask"/> within <paramref name="viewDistance"/> that is in sight at the smallest angle (the first of equals), or none.</summary>
    public static SceneObject? WithinSight(Transform transform, Vector3 positionOffset, float fieldOfViewAngle, float viewDistance,
        int objectLayerMask, Vector3 targetOffset, int ignoreLayerMask)
    {
        Collider[] candidates = Physics.OverlapSphere(transform.Position, viewDistance, objectLayerMask);
        SceneObject? result = null;
        float best = float.PositiveInfinity;
        foreach (Collider candidate in candidates)
        {
            SceneObject? seen = WithinSight(transform, positionOffset, fieldOfViewAngle, viewDistance, candidate.SceneObject,
                targetOffset, false, 0f, out float angle, ignoreLayerMask);
            if (seen is not null && angle < best)
            {
                best = angle;
                result = seen;
            }
        }
        return result;
    }

    /// <summary>The 2D layer scan: an overlap circle in the x/y plane, angles measured from the up axis plus <paramref name="angleOffset2D"/>.</summary>
    public static SceneObject? WithinSight2D(Transform transform, Vector3 positionOffset, float fieldOfViewAngle, float viewDistance,
        int objectLayerMask, Vector3 targetOffset, float angleOffset2D, int ignoreLayerMask)
    {
        Collider2D[] candidates = Physics2D.OverlapCircleAll(Flat(transform.Position), viewDistance, objectLayerMask);
        SceneObject? result = null;
        float best = float.PositiveInfinity;
        foreach (Collider2D candidate in candidates)
        {
            SceneObject? seen = WithinSight(transform, positionOffset, fieldOfViewAngle, viewDistance, candidate.SceneObject,
                targetOffset, true, angleOffset2D, out float angle, ignoreLayerMask);
            if (seen is not null && angle < best)
            {
                best = angle;
                result = seen;
            }
        }
        return result;
    }

    /// <summary>The target when it is in range and cone and nothing but its own colliders stands in the way; else none.</summary>
    public static SceneObject? WithinSight(Transform transform, Vector3 positionOffset, float fieldOfViewAngle, float viewDistance,
        SceneObject targetObject, Vector3 targetOffset, int ignoreLayerMask) =>
        WithinSight(transform, positionOffset, fieldOfViewAngle, viewDistance, targetObject, targetOffset, false, 0f, out _, ignoreLayerMask);

    public static SceneObject? WithinSight2D(Transform transform, Vector3 positionOffset, float fieldOfViewAngle, float viewDistance,
        SceneObject targetObject, Vector3 targetOffset, float angleOffset2D, int ignoreLayerMask) =>
        WithinSight(transform, positionOffset, fieldOfViewAngle, viewDistance, targetObject, targetOffset, true, angleOffset2D, out _, ignoreLayerMask);

    /// <summary>
    /// The sight core. Range is measured in the ground plane (x/z in 3D, x/y in 2D) from the eye
    /// to the target's pivot; the angle takes the full direction. Both tests are strict: an
    /// object exactly at the range or on the cone's edge is not seen. <paramref name="angle"/>
    /// is written before either test.
    /// </summary>
    static SceneObject? WithinSight(Transform transform, Vector3 positionOffset, float fieldOfViewAngle, float viewDistance,
        SceneObject targetObject, Vector3 targetOffset, bool usePhysics2D, float angleOffset2D, out float angle, int ignoreLayerMask)
    {
        Vector3 direction = targetObject.Transform.Position - transform.TransformPoint(positionOffset);
        Vector3 distance;
        if (usePhysics2D)
        {
            angle = Angle(direction, transform.Up) + angleOffset2D;
            distance = new Vector3(direction.X, direction.Y, 0f);
        }
        else
        {
            angle = Angle(direction, transform.Forward);
            distance = new Vector3(direction.X, 0f, direction.Z);
        }

        if (!(distance.Length() < viewDistance && angle < fieldOfViewAngle * 0.5f)) return null;
        if (LineOfSight(transform, positionOffset, targetObject, targetOffset, usePhysics2D, ignoreLayerMask) is not null)
            return targetObject;
        // Nothing of the target's own can be hit: it counts as seen while it is active.
        bool hasOwnCollider = targetObject.GetComponent<Collider>() is not null || targetObject.GetComponent<Collider2D>() is not null;
        return !hasOwnCollider && targetObject.ActiveSelf ? targetObject : null;
    }

    /// <summary>
    /// The target when the first thing a line cast from the eye to the target's offset point
    /// hits is the target, one of its children or one of its parents; none when it hits
    /// something else or nothing. Layers in <paramref name="ignoreLayerMask"/> are passed through.
    /// </summary>
    public static SceneObject? LineOfSight(Transform transform, Vector3 positionOffset, SceneObject targetObject, Vector3 targetOffset,
        bool usePhysics2D, int ignoreLayerMask)
    {
        Vector3 start = transform.TransformPoint(positionOffset);
        Vector3 end = targetObject.Transform.TransformPoint(targetOffset);
        int mask = ~ignoreLayerMask;

        Transform? hit;
        if (usePhysics2D) hit = Physics2D.Linecast(Flat(start), Flat(end), mask).Transform;
        else hit = Physics.Linecast(start, end, out RaycastHit found, mask) ? found.Transform : null;

        if (hit is null) return null;
        Transform target = targetObject.Transform;
        return hit.IsChildOf(target) || target.IsChildOf(hit) ? targetObject : null;
    }

    /// <summary>
    /// The unsigned angle between two vectors in degrees; 0 when either is (all but) zero. The
    /// field-of-view scans measure with it too, so both agree on the cone's edge.
    /// </summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float n = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (n < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / n, -1f, 1f)) * 57.29578f;
    }

    /// <summary>Editor drawing hook; draws nothing in the game.</summary>
    public static void DrawLineOfSight(Transform transform, Vector3 positionOffset, float fieldOfViewAngle, float angleOffset,
        float viewDistance, bool usePhysics2D)
    {
    }

    // ---- hearing -------------------------------------------------------------------------------

    /// <summary>The object on <paramref name="objectLayerMask"/> within <paramref name="hearingRadius"/> of the ear that is heard loudest (the first of equals), or none.</summary>
    public static SceneObject? WithinHearingRange(Transform transform, Vector3 positionOffset, float audibilityThreshold,
        float hearingRadius, int objectLayerMask)
    {
        Collider[] candidates = Physics.OverlapSphere(transform.TransformPoint(positionOffset), hearingRadius, objectLayerMask);
        SceneObject? result = null;
        float best = 0f;
        foreach (Collider candidate in candidates)
        {
            float audibility = 0f;
            SceneObject? heard = WithinHearingRange(transform, positionOffset, audibilityThreshold, candidate.SceneObject, ref audibility);
            if (heard is not null && audibility > best)
            {
                best = audibility;
                result = heard;
            }
        }
        return result;
    }

    /// <summary>The 2D hearing scan: an overlap circle at the ear's x/y; loudness still uses the full 3D distance.</summary>
    public static SceneObject? WithinHearingRange2D(Transform transform, Vector3 positionOffset, float audibilityThreshold,
        float hearingRadius, int objectLayerMask)
    {
        Collider2D[] candidates = Physics2D.OverlapCircleAll(Flat(transform.TransformPoint(positionOffset)), hearingRadius, objectLayerMask);
        SceneObject? result = null;
        float best = 0f;
        foreach (Collider2D candidate in candidates)
        {
            float audibility = 0f;
            SceneObject? heard = WithinHearingRange(transform, positionOffset, audibilityThreshold, candidate.SceneObject, ref audibility);
            if (heard is not null && audibility > best)
            {
                best = audibility;
                result = heard;
            }
        }
        return result;
    }

    /// <summary>The target when one of its playing sources is heard above <paramref name="audibilityThreshold"/>; else none.</summary>
    public static SceneObject? WithinHearingRange(Transform transform, Vector3 positionOffset, float audibilityThreshold, SceneObject targetObject)
    {
        float audibility = 0f;
        return WithinHearingRange(transform, positionOffset, audibilityThreshold, targetObject, ref audibility);
    }

    /// <summary>
    /// The hearing core. Every source of the target is heard from the agent's distance to the
    /// target's pivot (the offset does not count). The first playing source above the threshold
    /// decides; <paramref name="audibility"/> is left at the last source evaluated, and is not
    /// written when the target has no sources.
    /// </summary>
    static SceneObject? WithinHearingRange(Transform transform, Vector3 positionOffset, float audibilityThreshold,
        SceneObject targetObject, ref float audibility)
    {
        AudioSource[]? sources = GetAudioSources(targetObject);
        if (sources is null || sources.Length == 0) return null;

        float r = Vector3.Distance(transform.Position, targetObject.Transform.Position);
        foreach (AudioSource source in sources)
        {
            if (Live.IsNone(source) || !source.isPlaying) continue;
            audibility = Audibility(source, r);
            if (audibility > audibilityThreshold) return targetObject;
        }
        return null;
    }

    /// <summary>How loud a source is at distance <paramref name="r"/>, by its rolloff.</summary>
    static float Audibility(AudioSource source, float r) =>
        source.rolloffMode == AudioRolloffMode.Logarithmic
            ? source.volume / MathF.Max(source.minDistance, r - source.minDistance)
            : source.volume * (1f - Mathx.Clamp01((r - source.minDistance) / (source.maxDistance - source.minDistance)));

    /// <summary>The sources of the object and its active children, as they were at the object's first hearing test.</summary>
    static AudioSource[]? GetAudioSources(SceneObject target)
    {
        transformAudioSourceMap ??= new Dictionary<SceneObject, AudioSource[]>(ReferenceEqualityComparer.Instance);
        if (transformAudioSourceMap.TryGetValue(target, out AudioSource[]? cached)) return cached;

        if (transformAudioSourceMap.Count >= s_sweepAt) SweepGone(transformAudioSourceMap);
        AudioSource[] sources = target.GetComponentsInChildren<AudioSource>(includeInactive: false);
        transformAudioSourceMap[target] = sources;
        return sources;
    }

    static void SweepGone(Dictionary<SceneObject, AudioSource[]> map)
    {
        World? current = World.HasCurrent ? World.Current : null;
        foreach (SceneObject key in map.Keys.Where(k => Live.IsNone(k) || k.World != current).ToArray()) map.Remove(key);
        s_sweepAt = Math.Max(FirstSweepAt, map.Count * 2);
    }

    /// <summary>Objects the audio-source cache holds now.</summary>
    internal static int CachedAudioObjectCount => transformAudioSourceMap?.Count ?? 0;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
