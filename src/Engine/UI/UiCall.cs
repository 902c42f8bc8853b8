namespace Engine.UI;

/// <summary>
/// A call that a UI event makes by name: <see cref="method"/> on every component of
/// <see cref="target"/> that has it, with <see cref="argument"/> when one is given.
/// </summary>
public sealed class UiCall
{
    public SceneObject? target;
    public string method = "";

    /// <summary>Text handed to the method (converted to its parameter type); null passes the event's own value, if any.</summary>
    public string? argument;

    public UiCall() { }

    public UiCall(SceneObject target, string method, string? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }
}

/// <summary>The by-name calls of a UI event, as scene data lists them, run in order.</summary>
public sealed class UiEvent
{
    public List<UiCall> calls = [];

    public UiEvent Add(SceneObject target, string method, string? argument = null)
    {
        calls.Add(new UiCall(target, method, argument));
        return this;
    }

    /// <summary>
    /// Sends each call to its target. A destroyed target is skipped; a method that no
    /// component of the target has is reported, as it is a mistake in the data.
    /// </summary>
    public void Invoke(string source, object? value = null)
    {
        foreach (var call in calls.ToArray())
        {
            if (string.IsNullOrEmpty(call.method)) continue;
            if (Live.IsNone(call.target))
            {
                Log.Warning($"{source}: the target of \"{call.method}\" is missing or destroyed");
                continue;
            }
            var target = call.target!;
            object? argument = call.argument ?? value;
            if (!HasReceiver(target, call.method, argument is not null))
            {
                Log.Warning($"{source}: no component on \"{target.Name}\" has a method \"{call.method}\"");
                continue;
            }
            target.SendMessage(call.method, argument);
        }
    }

    static bool HasReceiver(SceneObject target, string method, bool hasArgument)
    {
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (MethodCache.Has(type, method, 0) || (hasArgument && MethodCache.Has(type, method, 1))) return true;
        }
        return false;
    }
}
