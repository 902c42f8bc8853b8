using Engine;

namespace Statecraft.Tests;

/// <summary>
/// A test action whose behaviour is set from machine data: which events it sends from which
/// hook, when it finishes, whether it throws. It writes every hook it gets into <see cref="Calls"/>
/// as "tag:Hook@State", the state being the machine's current one at that moment.
/// </summary>
public sealed class Probe : StateAction
{
    public static readonly List<string> Calls = [];
    public static readonly List<Probe> Made = [];

    public string tag = "";
    public List<EventField> enterEvents = [];
    public EventField updateEvent = new();
    public EventField exitEvent = new();
    public bool finishOnEnter;
    public bool finishTwice;
    /// <summary>Finish in this update of a visit (1 = the first); 0 never.</summary>
    public int finishOnUpdate;
    public bool throwOnEnter;
    public OwnerOrObject target = new();

    public int Enters;          // plain fields: they outlive visits
    public SceneObject? Resolved;
    int _updatesThisVisit;

    public Probe() => Made.Add(this);

    public static void Clear()
    {
        Calls.Clear();
        Made.Clear();
    }

    public static Probe Tagged(string tag) => Made.Single(p => p.tag == tag);

    protected internal override void OnEnter()
    {
        Enters++;
        _updatesThisVisit = 0;
        Resolved = Resolve(target);
        Note("Enter");
        if (throwOnEnter) throw new InvalidOperationException("probe failed on purpose");
        foreach (var e in enterEvents) SendEvent(e);
        if (finishOnEnter) Finish();
        if (finishTwice) Finish();
        Note("EnterReturns");
    }

    protected internal override void OnUpdate()
    {
        _updatesThisVisit++;
        Note("Update");
        if (finishOnUpdate > 0 && _updatesThisVisit >= finishOnUpdate) Finish();
        SendEvent(updateEvent);   // after Finish on purpose: such an event must still count
    }

    protected internal override void OnExit()
    {
        Note("Exit");
        SendEvent(exitEvent);
    }

    void Note(string hook) => Calls.Add($"{tag}:{hook}@{Machine.CurrentStateName}");
}
