using System.Runtime.CompilerServices;

namespace Engine.Physics;

internal enum ContactPhase : byte { Exit, Enter, Stay }

/// <summary>One hook call's worth of contact news about a pair: a is the pair's earlier-made collider.</summary>
internal readonly record struct ContactEvent<TCollider, TInfo>(TCollider A, TCollider B, bool Trigger, ContactPhase Phase, TInfo Info);

/// <summary>
/// Remembers which pairs of colliders touch, by identity, so each physics step can tell a new
/// contact (enter) from a lasting one (stay) and one that has ended (exit). Pairs are kept
/// with the earlier-made collider first, and the news of a step comes in that order.
/// </summary>
internal sealed class ContactTracker<TCollider, TInfo> where TCollider : class, IContactCollider where TInfo : struct
{
    readonly record struct Pair(TCollider A, TCollider B, bool Trigger)
    {
        public bool Equals(Pair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B) && Trigger == other.Trigger;
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(A), RuntimeHelpers.GetHashCode(B), Trigger);
    }

    sealed class Entry
    {
        public TInfo Info;
        public int Step;
        public bool Reported;
    }

    readonly Dictionary<Pair, Entry> _pairs = [];
    readonly List<ContactEvent<TCollider, TInfo>> _ended = [];
    readonly List<Pair> _gone = [];
    int _step;

    public int Count => _pairs.Count;

    public void BeginStep() => _step++;

    /// <summary>Records that a and b (a made first) touch in this step.</summary>
    public void Touch(TCollider a, TCollider b, bool trigger, in TInfo info)
    {
        var pair = new Pair(a, b, trigger);
        if (!_pairs.TryGetValue(pair, out var entry)) _pairs[pair] = entry = new Entry();
        entry.Info = info;
        entry.Step = _step;
    }

    /// <summary>The step's news: enter, stay or exit for every pair that touched now or before.</summary>
    public void EndStep(List<ContactEvent<TCollider, TInfo>> events)
    {
        events.Clear();
        events.AddRange(_ended);
        _ended.Clear();
        foreach (var (pair, entry) in _pairs)
        {
            if (entry.Step != _step)
            {
                events.Add(new(pair.A, pair.B, pair.Trigger, ContactPhase.Exit, entry.Info));
                _gone.Add(pair);
                continue;
            }
            events.Add(new(pair.A, pair.B, pair.Trigger, entry.Reported ? ContactPhase.Stay : ContactPhase.Enter, entry.Info));
            entry.Reported = true;
        }
        foreach (var pair in _gone) _pairs.Remove(pair);
        _gone.Clear();
        events.Sort(static (x, y) =>
        {
            int c = x.A.Serial.CompareTo(y.A.Serial);
            if (c == 0) c = x.B.Serial.CompareTo(y.B.Serial);
            if (c == 0) c = x.Trigger.CompareTo(y.Trigger);
            return c != 0 ? c : x.Phase.CompareTo(y.Phase);
        });
    }

    /// <summary>
    /// The collider left the world: its contacts end now and their exits go out with the next
    /// step's news, so enabling it again makes fresh contacts.
    /// </summary>
    public void Forget(TCollider collider)
    {
        foreach (var (pair, entry) in _pairs)
        {
            if (!ReferenceEquals(pair.A, collider) && !ReferenceEquals(pair.B, collider)) continue;
            if (entry.Reported) _ended.Add(new(pair.A, pair.B, pair.Trigger, ContactPhase.Exit, entry.Info));
            _gone.Add(pair);
        }
        foreach (var pair in _gone) _pairs.Remove(pair);
        _gone.Clear();
    }
}
