using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls methods by name: delayed calls, messages, routines by name and data-driven callers
/// (state machines, UI). Each (type, name, argument count) is resolved once, public or private,
/// through the class hierarchy, and cached as a compiled delegate.
/// </summary>
public static class MethodCache
{
    public delegate object? Invoker(object target, object? argument);

    sealed record Entry(Invoker Call, Type? ParameterType, Type ReturnType);

    static readonly ConcurrentDictionary<(Type, string, int), Entry?> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>True when the type has an instance method of that name taking that many parameters (0 or 1).</summary>
    public static bool Has(Type type, string name, int argumentCount) => Find(type, name, argumentCount) is not null;

    /// <summary>
    /// Calls <paramref name="name"/> on <paramref name="target"/>. With an argument, a one-parameter
    /// method is preferred and a parameterless one accepted. Returns false when there is no such method.
    /// Exceptions thrown by the method reach the caller.
    /// </summary>
    public static bool TryCall(object target, string name, object? argument, bool hasArgument, out object? result)
    {
        var type = target.GetType();
        var entry = hasArgument ? Find(type, name, 1) ?? Find(type, name, 0) : Find(type, name, 0);
        result = null;
        if (entry is null) return false;
        result = entry.Call(target, entry.ParameterType is null ? null : Convert(argument, entry.ParameterType));
        return true;
    }

    public static bool TryCall(object target, string name) => TryCall(target, name, null, false, out _);

    /// <summary>Finds a method returning an enumerator (a routine body), with 0 or 1 parameter.</summary>
    internal static IEnumerator? CallRoutine(object target, string name, object? argument, bool hasArgument)
    {
        var type = target.GetType();
        var entry = hasArgument ? Find(type, name, 1) ?? Find(type, name, 0) : Find(type, name, 0) ?? Find(type, name, 1);
        if (entry is null || !typeof(IEnumerator).IsAssignableFrom(entry.ReturnType)) return null;
        return entry.Call(target, entry.ParameterType is null ? null : Convert(argument, entry.ParameterType)) as IEnumerator;
    }

    static Entry? Find(Type type, string name, int count) =>
        Cache.GetOrAdd((type, name, count), key => Build(key.Item1, key.Item2, key.Item3));

    static Entry? Build(Type type, string name, int count)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethods(Flags).FirstOrDefault(m => m.Name == name && m.GetParameters().Length == count
                                                                  && !m.IsGenericMethodDefinition);
            if (method is null) continue;
            var parameterType = count == 1 ? method.GetParameters()[0].ParameterType : null;
            return new Entry(Compile(method, parameterType), parameterType, method.ReturnType);
        }
        return null;
    }

    static Invoker Compile(MethodInfo method, Type? parameterType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, method.DeclaringType!);
        Expression call = parameterType is null
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, Expression.Convert(argument, parameterType));
        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Invoker>(body, target, argument).Compile();
    }

    static object? Convert(object? value, Type type)
    {
        if (value is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value)) return value;
        if (type.IsEnum && value is IConvertible) return Enum.ToObject(type, value);
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(type))
            return System.Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        throw new ArgumentException($"argument of type {value.GetType().Name} does not fit a parameter of type {type.Name}");
    }
}
