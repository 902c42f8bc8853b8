using Engine;

namespace Statecraft.Actions;

/// <summary>What <see cref="CallMethod"/> passes to the method.</summary>
public enum CallArgument { None, Int, Float, Bool, String, Object }

/// <summary>
/// Calls a method by name (public or private) on a component of the target object, with no
/// argument or with one taken from the field of the chosen kind. A method no component has is
/// logged as a mistake in the data; what the method throws is the machine's to log.
/// </summary>
[MachineAction, ActionCategory("Script"), ActionTooltip("Calls a component's method by name.")]
public sealed class CallMethod : StateAction
{
    public OwnerOrObject target = new();
    [ActionTooltip("Registered name of the component; empty: the first component that has the method.")]
    public StringVar component = "";
    [RequiredField] public StringVar method = "";
    public CallArgument argument;
    public IntVar intArgument = 0;
    public FloatVar floatArgument = 0f;
    public BoolVar boolArgument = false;
    public StringVar stringArgument = "";
    public ObjectVar objectArgument = new();

    protected internal override void OnEnter()
    {
        Finish();
        var obj = Resolve(target);
        if (Live.IsNone(obj))
        {
            Log.Warning($"{Machine}, state \"{StateName}\": CallMethod \"{method.Value}\" has no target object");
            return;
        }
        bool hasArgument = argument != CallArgument.None;
        var receiver = Receiver(obj!, hasArgument ? 1 : 0);
        if (receiver is null)
        {
            string on = component.Value.Length > 0 ? $"the {component.Value} of \"{obj!.Name}\"" : $"any component of \"{obj!.Name}\"";
            Log.Warning($"{Machine}, state \"{StateName}\": {on} has no method \"{method.Value}\"");
            return;
        }
        MethodCache.TryCall(receiver, method.Value, Argument(), hasArgument, out _);
    }

    Component? Receiver(SceneObject obj, int argumentCount)
    {
        Type? type = null;
        if (component.Value.Length > 0 && !ComponentRegistry.TryGet(component.Value, out type)) return null;
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed || (type is not null && !type.IsInstanceOfType(c))) continue;
            var t = c.GetType();
            if (MethodCache.Has(t, method.Value, argumentCount) || (argumentCount == 1 && MethodCache.Has(t, method.Value, 0))) return c;
        }
        return null;
    }

    object? Argument() => argument switch
    {
        CallArgument.Int => intArgument.Value,
        CallArgument.Float => floatArgument.Value,
        CallArgument.Bool => boolArgument.Value,
        CallArgument.String => stringArgument.Value,
        CallArgument.Object => objectArgument.Value,
        _ => null,
    };
}
