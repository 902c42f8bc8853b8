using System.Reflection;
using Engine;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Gives nodes of the agent's canvas the scene objects their fields refer to. A canvas is an
/// asset outside every scene, so such fields (the receiver of <see cref="SendEventToStatecraft"/>,
/// say) load as none; this component sits beside the agent's <see cref="CortexaManager"/> and
/// sets them when it wakes, which is before the manager starts the graph.
/// </summary>
/// <remarks>
/// The fields are set on the canvas's own node objects, and agents that run one canvas share
/// those: the agent that wakes last wins. Give each agent with objects of its own its own canvas.
/// A node that reads a variable slot is better fed through the blackboard
/// (<see cref="CortexaManager.listGO"/>), which is per agent.
/// </remarks>
[SceneComponent]
public sealed class CortexaSceneBindings : Component
{
    /// <summary>The fields to set, in order; a later binding of the same field wins.</summary>
    public List<CortexaNodeBinding> bindings = [];

    protected override void Awake()
    {
        if (bindings.Count == 0) return;
        if (Live.OrNull(GetComponent<CortexaManager>()?.canvas) is not { } canvas)
        {
            Log.Error($"CortexaSceneBindings on \"{Name}\": the object has no CortexaManager with a canvas, so nothing is bound");
            return;
        }
        ApplyTo(canvas);
    }

    /// <summary>Sets every binding's field on its node of <paramref name="canvas"/>; a binding that cannot be applied is logged and skipped.</summary>
    public void ApplyTo(CortexaCanvas canvas)
    {
        foreach (CortexaNodeBinding binding in bindings)
            if (Apply(canvas, binding) is { } problem)
                Log.Error($"CortexaSceneBindings on \"{Name}\", canvas \"{canvas.Name}\": {problem}");
    }

    /// <summary>Applies one binding; returns what went wrong, or none when the field was set.</summary>
    static string? Apply(CortexaCanvas canvas, CortexaNodeBinding binding)
    {
        int index = IndexOfNode(canvas, binding, out string? problem);
        if (index < 0) return problem;
        Node node = canvas.Nodes[index];
        string where = $"node {index} (\"{node.Name}\")";
        if (string.IsNullOrEmpty(binding.field)) return $"{where}: the binding names no field";

        if (StoredField(node.GetType(), binding.field) is not { } field) return $"{where} has no field \"{binding.field}\"";
        if (!TryConvert(binding.value, field.FieldType, out object? value))
            return $"{where}: the field \"{binding.field}\" is a {field.FieldType.Name}, which cannot refer to a scene object";
        if (binding.value is not null && value is null)
            return $"{where}: \"{binding.value.Name}\" has no {field.FieldType.Name} for the field \"{binding.field}\"";
        field.SetValue(node, value);
        return null;
    }

    /// <summary>The binding's <see cref="CortexaNodeBinding.index"/>, or else the place of the first node named <see cref="CortexaNodeBinding.node"/>; -1 with the problem when there is none.</summary>
    static int IndexOfNode(CortexaCanvas canvas, CortexaNodeBinding binding, out string? problem)
    {
        problem = null;
        if (binding.index >= 0)
        {
            if (binding.index < canvas.Nodes.Count) return binding.index;
            problem = $"there is no node {binding.index} (the canvas has {canvas.Nodes.Count})";
            return -1;
        }
        if (string.IsNullOrEmpty(binding.node))
        {
            problem = "a binding names no node (give its name or its index)";
            return -1;
        }
        for (int i = 0; i < canvas.Nodes.Count; i++)
            if (string.Equals(canvas.Nodes[i].Name, binding.node, StringComparison.Ordinal)) return i;
        problem = $"there is no node named \"{binding.node}\"";
        return -1;
    }

    /// <summary>A field the canvas stores (public, or marked <see cref="SerializedAttribute"/>), declared by the class or a base class.</summary>
    static FieldInfo? StoredField(Type type, string name)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            FieldInfo? field = t.GetField(name, declared);
            if (field is { IsInitOnly: false } && (field.IsPublic || field.IsDefined(typeof(SerializedAttribute), false)))
                return field;
        }
        return null;
    }

    /// <summary>What a field of <paramref name="fieldType"/> gets: the object, its transform, or its first component of that type; false for a field that refers to none of these.</summary>
    static bool TryConvert(SceneObject? target, Type fieldType, out object? value)
    {
        value = null;
        if (fieldType.IsAssignableFrom(typeof(SceneObject))) value = target;
        else if (fieldType.IsAssignableFrom(typeof(Transform))) value = target?.Transform;
        else if (typeof(Component).IsAssignableFrom(fieldType) || fieldType.IsInterface) value = target?.GetComponent(fieldType);
        else return false;
        return true;
    }
}
