using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Succeeds once its countdown has run out. The countdown restarts whenever its action starts
/// and advances by the frame time at each poll.
/// </summary>
/// <remarks><see cref="time"/> is a node field, shared by the agents on the canvas.</remarks>
[Node(false, "Conditionals/Timer")]
public sealed class Timer : BaseCortexaNode
{
    public const string ID = "TimerNode";

    /// <summary>Duration, in seconds.</summary>
    public float _timer;

    /// <summary>Remaining time, in seconds.</summary>
    public float time;

    // Frame time polled since the start, summed in double: taking each frame's time off a float
    // leaves a rounding remainder (2 s at 30 frames a second stays 6e-7 above zero), which would
    // cost a whole extra frame.
    double _elapsed;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new Timer(), position, 150, 60, "Timer Node", new Color(0f, 1f, 1f, 1f), type.conditional);
        node.CreateInput("Value", ConditionalPoint);
        node.CreateOutput("Output val", ActionPoint);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
        time = _timer;
        _elapsed = 0;
    }

    public override Task OnUpdate(CortexaBlackboard data)
    {
        _elapsed += Engine.Time.DeltaTime;
        time = (float)(_timer - _elapsed);
        return time > 0f ? Task.Running : Task.Success;
    }
}
