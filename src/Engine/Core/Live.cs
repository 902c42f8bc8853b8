namespace Engine;

/// <summary>Anything the engine can destroy while references to it live on.</summary>
public interface IDestroyable
{
    bool IsDestroyed { get; }
}

/// <summary>
/// The one liveness test of the engine: a destroyed object, component or asset counts
/// as none, exactly like a null reference. Game code tests with this, never with == null alone.
/// </summary>
public static class Live
{
    public static bool IsNone(object? value) => value is null || (value is IDestroyable d && d.IsDestroyed);

    public static bool Exists(object? value) => !IsNone(value);

    /// <summary>The value itself while it lives, null once it is destroyed.</summary>
    public static T? OrNull<T>(T? value) where T : class => IsNone(value) ? null : value;
}
