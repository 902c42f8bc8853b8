using System.Numerics;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Looks up an active scene object by name, or else by tag, and puts it into the agent's
/// blackboard under slot 0's name; moves straight on once it holds one.
/// </summary>
[Node(false, "Utils/Get Gameobject")]
public sealed class GetGameObjectNode : BaseCortexaNode
{
    public const string ID = "GetGameObjectNode";

    /// <summary>The object found last.</summary>
    public SceneObject? targetGameObject;

    /// <summary>Tag to look up.</summary>
    public string? tagStr;

    /// <summary>Name to look up; takes precedence over <see cref="tagStr"/>.</summary>
    public string? nameStr;

    public override string GetID => ID;

    public override Node Create(Vector2 position)
    {
        var node = Setup(new GetGameObjectNode(), position, 260, 120, "Get GameObject", new Color(1f, 0f, 0f, 1f), type.action);
        node.CreateInput("Value", ActionPoint);
        node.CreateOutput("Output val", ActionPoint);
        node.MakeSlots(1, withNames: true);
        return node;
    }

    public override void OnStart(CortexaBlackboard data) => base.OnStart(data);

    public override Task OnUpdate(CortexaBlackboard data)
    {
        base.OnUpdate(data);
        if (!string.IsNullOrEmpty(nameStr)) targetGameObject = SceneObject.Find(nameStr);
        else if (!string.IsNullOrEmpty(tagStr)) targetGameObject = SceneObject.FindWithTag(tagStr);

        if (Live.IsNone(targetGameObject)) return Task.Running;
        // Stored whatever the slot's flag says: the slot only names the variable.
        data.Add(VariableName(0), targetGameObject);
        return Task.Success;
    }
}
