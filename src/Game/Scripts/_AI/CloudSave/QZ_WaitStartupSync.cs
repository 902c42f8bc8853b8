using System.Globalization;
using Engine;

namespace Statecraft.Actions;

/// <summary>
/// Holds the start-up state until the cloud save has had its chance to replace local progress
/// and remote configuration has answered, or until <see cref="maxWait"/> seconds of real time
/// have passed; then sends <see cref="finishEvent"/>.
/// </summary>
[MachineAction, ActionCategory("Custom Actions"), ActionTooltip("Waits for the cloud save's start-up sync and the remote configuration.")]
public sealed class QZ_WaitStartupSync : StateAction
{
    const float DefaultMaxWait = 25f;

    [ActionTooltip("Событие, когда всё готово (или вышел maxWait).")]
    public EventField finishEvent = new();

    [ActionTooltip("Предохранитель, секунды реального времени с входа в стейт.")]
    public FloatVar maxWait = DefaultMaxWait;

    float _until;
    float _limit;

    float Now => Owner.World.Time.RealtimeSinceStartup;

    protected override void Reset()
    {
        finishEvent = new EventField();
        maxWait = DefaultMaxWait;
    }

    protected override void OnEnter()
    {
        _limit = VariableField.IsNoneOrNull(maxWait) ? DefaultMaxWait : maxWait.Value;
        _until = Now + _limit;
        Check();
    }

    protected override void OnUpdate() => Check();

    void Check()
    {
        bool cloud = CloudSaveSync.Instance is null || CloudSaveSync.StartupDone;
        bool remote = RemoteConfigInitialize.IsReady;
        bool late = Now >= _until;
        if (!(cloud && remote) && !late) return;
        if (late)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Startup] waited {0:0} s: cloud={1} remote={2} — going on", _limit, cloud, remote));
        SendEvent(finishEvent);
        Finish();
    }
}
