using Engine;

namespace Statecraft;

// How a machine runs its states: hook passes, event delivery and state changes.
//
// Events are never handled in the middle of a hook. One sent inside a hook of this machine
// waits in _pending, stamped with the visit of the state it was sent from, and is delivered
// when the hook returns; one sent from anywhere else waits in _queue for the next Update.
// A batch is delivered in order: the first event with a transition (in the state's own
// transitions, then the global ones) changes the state, and the rest of the batch, like any
// event stamped with a visit that has ended, is dropped. An event with no transition is ignored.
public sealed partial class Machine
{
    /// <summary>More state changes than this in one pass is a loop in the data: the rest waits for the next frame.</summary>
    const int MaxStateChangesPerPass = 100;
    const int RecentEventCount = 16;

    enum Hook { Initialize, Enter, Update, LateUpdate, Exit, DrawGizmos }

    readonly record struct SentEvent(string Name, int? Visit);

    bool _initialized;
    MachineState? _current;
    int _visit;              // counts state entries; events carry the visit they were sent in
    float _enteredAt;
    bool _finishedSent;
    bool _enterDue;          // the state changed and its actions still wait for OnEnter
    int _hookDepth;
    List<SentEvent> _pending = [];
    List<SentEvent> _queue = [];
    readonly Queue<EventRecord> _recent = new();

    /// <summary>The machine or its object was destroyed: it takes no events and runs no more hooks.</summary>
    bool Gone => IsDestroyed || SceneObject.IsDestroyed;

    /// <summary>
    /// Sends an event by name. Inside a hook of this machine it takes effect when the hook
    /// returns; from anywhere else, at the machine's next update. An empty name sends nothing.
    /// </summary>
    public void SendEvent(string? name)
    {
        if (string.IsNullOrEmpty(name) || Gone) return;
        if (_hookDepth > 0) _pending.Add(new SentEvent(name, _visit));
        else _queue.Add(new SentEvent(name, null));
    }

    /// <summary>An action's send: it only counts while the action's state is the current one.</summary>
    internal void SendFromState(MachineState from, string name)
    {
        if (Gone) return;
        if (from != _current)
        {
            Record(name, EventOutcome.Dropped, null);
            return;
        }
        var sent = new SentEvent(name, _visit);
        if (_hookDepth > 0) _pending.Add(sent);
        else _queue.Add(sent);
    }

    // ---- passes ------------------------------------------------------------------------------

    void Begin()
    {
        if (_initialized || _built is null) return;
        _initialized = true;
        foreach (var state in _built.States)
            foreach (var action in state.Actions)
                Run(action, state, Hook.Initialize);
        DropPending();   // there is no state yet to take an event
        ChangeTo(_built.Start);
        Settle();
    }

    void RunUpdate()
    {
        if (_current is null) return;
        Settle();
        if (_enterDue) return;
        DeliverQueued();
        Settle();
        if (_enterDue) return;

        var state = _current;
        if ((state.Hooks & ActionHooks.Update) != 0)
        {
            foreach (var action in state.Actions)
            {
                if (Gone) return;   // an action destroyed the machine's object
                if (action.Finished || (action.Hooks & ActionHooks.Update) == 0) continue;
                Run(action, state, Hook.Update);
                if (DeliverPending()) break;
            }
        }
        if (_current == state) CheckAllFinished();
        Settle();
    }

    void RunLateUpdate()
    {
        if (_current is null || _enterDue) return;
        var state = _current;
        if ((state.Hooks & ActionHooks.LateUpdate) != 0)
        {
            foreach (var action in state.Actions)
            {
                if (Gone) return;
                if (action.Finished || (action.Hooks & ActionHooks.LateUpdate) == 0) continue;
                Run(action, state, Hook.LateUpdate);
                if (DeliverPending()) break;
            }
        }
        if (_current == state) CheckAllFinished();
        Settle();
    }

    void RunGizmos()
    {
        if (_current is not { } state || (state.Hooks & ActionHooks.DrawGizmos) == 0) return;
        foreach (var action in state.Actions)
            if ((action.Hooks & ActionHooks.DrawGizmos) != 0) Run(action, state, Hook.DrawGizmos);
        DropPending();   // drawing must not move the machine
    }

    /// <summary>Runs the entry of each newly entered state until the machine stays in one.</summary>
    void Settle()
    {
        int changes = 0;
        while (_enterDue)
        {
            if (++changes > MaxStateChangesPerPass)
            {
                Log.Error($"{this} changed state more than {MaxStateChangesPerPass} times in one pass, now in \"{_current!.Name}\"; it goes on next frame. Do its transitions loop?");
                return;
            }
            _enterDue = false;
            var state = _current!;
            bool left = false;
            foreach (var action in state.Actions)
            {
                if (Gone) return;
                action.Entered = true;
                Run(action, state, Hook.Enter);
                if (DeliverPending())
                {
                    left = true;   // the state was left: its later actions are not entered
                    break;
                }
            }
            if (!left) CheckAllFinished();
        }
    }

    // ---- events ------------------------------------------------------------------------------

    /// <summary>Delivers what the hook that just returned sent; true when the state changed.</summary>
    bool DeliverPending()
    {
        if (_pending.Count == 0) return false;
        var batch = _pending;
        _pending = [];
        return Deliver(batch);
    }

    void DeliverQueued()
    {
        if (_queue.Count == 0) return;
        var batch = _queue;
        _queue = [];
        Deliver(batch);
    }

    bool Deliver(List<SentEvent> batch)
    {
        bool moved = false;
        foreach (var e in batch)
        {
            if (moved || (e.Visit is { } visit && visit != _visit)) Record(e.Name, EventOutcome.Dropped, null);
            else moved = TryTransition(e.Name);
        }
        return moved;
    }

    void DropPending()
    {
        foreach (var e in _pending) Record(e.Name, EventOutcome.Dropped, null);
        _pending.Clear();
    }

    /// <summary>Sends <see cref="FinishedEvent"/> once per visit, when every action of the state has finished.</summary>
    void CheckAllFinished()
    {
        if (_finishedSent || _current is null || _enterDue) return;
        foreach (var action in _current.Actions)
            if (!action.Finished) return;
        _finishedSent = true;
        TryTransition(FinishedEvent);
    }

    bool TryTransition(string name)
    {
        var from = _current!;
        if (!from.Transitions.TryGetValue(name, out var target) && !_built!.GlobalTransitions.TryGetValue(name, out target))
        {
            Record(name, EventOutcome.Ignored, null);
            return false;
        }
        Record(name, EventOutcome.Transition, target);
        ChangeTo(target);
        return true;
    }

    void ChangeTo(MachineState target)
    {
        if (_current is { } old)
            foreach (var action in old.Actions)
                if (action.Entered) Run(action, old, Hook.Exit);
        DropPending();   // sent on the way out of a state: that state is being left
        _current = target;
        _visit++;
        _enteredAt = World.Time.RealtimeSinceStartup;
        _finishedSent = false;
        foreach (var action in target.Actions) action.BeginVisit();
        _enterDue = true;
    }

    void Record(string name, EventOutcome outcome, MachineState? to)
    {
        _recent.Enqueue(new EventRecord(name, World.Time.FrameCount, outcome, _current?.Name, to?.Name));
        while (_recent.Count > RecentEventCount) _recent.Dequeue();
    }

    // ---- hooks -------------------------------------------------------------------------------

    /// <summary>Calls one hook; what it throws is logged with machine, state and action, and the machine goes on.</summary>
    void Run(StateAction action, MachineState state, Hook hook)
    {
        _hookDepth++;
        try
        {
            switch (hook)
            {
                case Hook.Initialize: action.OnInitialize(); break;
                case Hook.Enter: action.OnEnter(); break;
                case Hook.Update: action.OnUpdate(); break;
                case Hook.LateUpdate: action.OnLateUpdate(); break;
                case Hook.Exit: action.OnExit(); break;
                case Hook.DrawGizmos: action.OnDrawGizmos(); break;
            }
        }
        catch (Exception ex)
        {
            int index = Array.IndexOf(state.Actions, action);
            Log.Exception(ex, $"{this}, state \"{state.Name}\", action {index} ({action.ActionName}), {hook}");
        }
        finally
        {
            _hookDepth--;
        }
    }
}
