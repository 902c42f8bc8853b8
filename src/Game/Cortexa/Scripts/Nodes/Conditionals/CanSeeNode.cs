using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Succeeds when the agent sees its target (or, without one, anything on the searched layers),
/// or, inverted, when it sees nothing. Slot 0 names the target variable, slot 1 the variable
/// that receives what was seen.
/// </summary>
[Node(false, "Conditionals/CanSee")]
public sealed class CanSeeNode : BaseCortexaNode
{
    public const string ID = "CanSeeNode";

    /// <summary>Use the 2D sight tests.</summary>
    public bool usePhysics2D;

    /// <summary>The LayerMask of the objects that we are searching for</summary>
    public int objectLayerMask;

    /// <summary>The LayerMask of the objects to ignore when performing the line of sight check</summary>
    public int ignoreLayerMask;

    /// <summary>The field of view angle of the agent (in degrees)</summary>
    public float fieldOfViewAngle = 90f;

    /// <summary>The distance that the agent can see</summary>
    public float viewDistance = 25f;

    /// <summary>The offset relative to the pivot position</summary>
    public Vector3 offset;

    /// <summary>The target offset relative to the pivot position</summary>
    public Vector3 targetOffset;

    /// <summary>The angle offset relative to the pivot position 2D</summary>
    public float angleOffset2D;

    /// <summary>The one object to look for; none: scan the layers.</summary>
    public SceneObject? targetObject;

    /// <summary>The object seen by the last test.</summary>
    public SceneObject? returnedObject;

    /// <summary>Layers to scan, as set in the editor; copied into <see cref="objectLayerMask"/> at start.</summary>
    public int _objectLayerMask;

    /// <summary>Layers the line of sight passes through, as set in the editor; copied at start.</summary>
    public int _ignoreLayerMask;

    /// <summary>Succeed when nothing is seen instead.</summary>
    public bool useInverted;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new CanSeeNode(), position, 280, 280, "Can See", new Color(0f, 1f, 1f, 1f), type.conditional);
        node.CreateInput("Value", ConditionalPoint);
        node.CreateOutput("Output val", ActionPoint);
        node.MakeSlots(2, withNames: true);
        return node;
    }

    public override void OnStart(CortexaBlackboard data)
    {
        objectLayerMask = _objectLayerMask;
        ignoreLayerMask = _ignoreLayerMask;
        if (UsesVariable(0)) targetObject = data.Get(VariableName(0)) as SceneObject;
    }

    public override Task OnUpdate(CortexaBlackboard data)
    {
        SceneObject? seen = CanSee();
        if (seen is null) return useInverted ? Task.Success : Task.Running;
        if (useInverted) return Task.Running;
        if (UsesVariable(1)) data.Add(VariableName(1), seen);
        return Task.Success;
    }

    /// <summary>What the agent sees now: the target, or the best object on the searched layers; none when nothing.</summary>
    public SceneObject? CanSee()
    {
        Transform transform = self!.Transform;
        // A target destroyed since it was read counts as none: the layers are scanned instead.
        SceneObject? target = Live.OrNull(targetObject);
        returnedObject = (usePhysics2D, target) switch
        {
            (true, { } one) => MovementUtility.WithinSight2D(transform, offset, fieldOfViewAngle, viewDistance, one, targetOffset, angleOffset2D, ignoreLayerMask),
            (true, null) => MovementUtility.WithinSight2D(transform, offset, fieldOfViewAngle, viewDistance, objectLayerMask, targetOffset, angleOffset2D, ignoreLayerMask),
            (false, { } one) => MovementUtility.WithinSight(transform, offset, fieldOfViewAngle, viewDistance, one, targetOffset, ignoreLayerMask),
            (false, null) => MovementUtility.WithinSight(transform, offset, fieldOfViewAngle, viewDistance, objectLayerMask, targetOffset, ignoreLayerMask),
        };
        return returnedObject;
    }

    public override void OnDrawGizmos()
    {
        if (Live.OrNull(self) is { } agent)
            DrawLineOfSight(agent.Transform, offset, fieldOfViewAngle, viewDistance, usePhysics2D);
    }

    /// <summary>Editor drawing of the view cone; draws nothing in the game.</summary>
    public static void DrawLineOfSight(Transform transform, Vector3 positionOffset, float fieldOfViewAngle, float viewDistance, bool usePhysics2D)
    {
    }
}
