namespace Engine;

/// <summary>
/// Methods called by name after a delay in scaled game time. Calls due at the same time run
/// first in, first out; a call whose object was destroyed is dropped; a disabled component
/// still gets its calls.
/// </summary>
internal sealed class DelayedCalls(World world)
{
    sealed class Call
    {
        public required Component Target;
        public required string Method;
        public double Due;
        public float Repeat;   // 0: once
        public long Order;
        public bool Cancelled;
    }

    readonly List<Call> _calls = [];
    readonly List<Call> _due = [];
    long _nextOrder;

    public void Add(Component target, string method, float delay, float repeat)
    {
        if (!MethodCache.Has(target.GetType(), method, 0))
        {
            Log.Warning($"Invoke: {target} has no method \"{method}\" taking no arguments");
            return;
        }
        _calls.Add(new Call
        {
            Target = target, Method = method, Due = world.Time.FrameTime + Math.Max(0f, delay),
            Repeat = Math.Max(0f, repeat), Order = _nextOrder++,
        });
    }

    public void Cancel(Component target, string? method)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Target, target) && (method is null || c.Method == method)) c.Cancelled = true;
        _calls.RemoveAll(c => c.Cancelled);
    }

    public bool IsInvoking(Component target, string? method) =>
        _calls.Exists(c => !c.Cancelled && ReferenceEquals(c.Target, target) && (method is null || c.Method == method));

    /// <summary>Step 6, after the routines: runs every call that is due, in due-time then first-in order.</summary>
    public void RunDue()
    {
        if (_calls.Count == 0) return;
        double now = world.Time.FrameTime;
        _due.Clear();
        foreach (var c in _calls)
            if (!c.Cancelled && c.Due <= now) _due.Add(c);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var c in _due)
        {
            if (c.Cancelled) continue;
            if (c.Target.IsDestroyed) { c.Cancelled = true; continue; }
            if (c.Repeat > 0) { c.Due += c.Repeat; c.Order = _nextOrder++; }
            else c.Cancelled = true;
            try { MethodCache.TryCall(c.Target, c.Method); }
            catch (Exception ex) { Log.Exception(Unwrap(ex), $"{c.Target} invoked {c.Method}"); }
        }
        _calls.RemoveAll(c => c.Cancelled);
    }

    /// <summary>Drops the calls of components that are gone.</summary>
    public void DropDestroyed() => _calls.RemoveAll(c => c.Cancelled || c.Target.IsDestroyed);

    static Exception Unwrap(Exception ex) => ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex;
}
