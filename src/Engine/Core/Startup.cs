using System.Reflection;

namespace Engine;

/// <summary>
/// Marks a static, parameterless method to run once per launch, before the first scene
/// loads, after prefs, the data folder and the main-thread context exist.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute : Attribute;

/// <summary>Finds and runs the start-up hooks in one fixed order.</summary>
public static class Startup
{
    static readonly HashSet<MethodInfo> Ran = [];

    /// <summary>
    /// The hooks of the given assemblies, ordered by assembly name, then the declaring type's
    /// full name, then the method name (ordinal): one order on every run and machine.
    /// </summary>
    public static IReadOnlyList<MethodInfo> Find(IEnumerable<Assembly> assemblies) =>
        assemblies.Distinct()
            .OrderBy(a => a.GetName().Name, StringComparer.Ordinal)
            .SelectMany(a => SafeTypes(a)
                .OrderBy(t => t.FullName, StringComparer.Ordinal)
                .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(m => m.IsDefined(typeof(StartupHookAttribute), false))
                    .OrderBy(m => m.Name, StringComparer.Ordinal)))
            .ToList();

    /// <summary>Runs each hook not yet run in this process; a hook that throws is logged and the rest go on.</summary>
    public static void Run(IEnumerable<Assembly> assemblies)
    {
        foreach (var method in Find(assemblies))
        {
            lock (Ran)
                if (!Ran.Add(method)) continue;
            if (method.GetParameters().Length != 0)
            {
                Log.Error($"start-up hook {method.DeclaringType?.FullName}.{method.Name} must take no parameters");
                continue;
            }
            try { method.Invoke(null, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"start-up hook {method.DeclaringType?.FullName}.{method.Name}"); }
        }
    }

    /// <summary>Forgets which hooks ran, so a test can run a fresh launch.</summary>
    internal static void ResetForTests()
    {
        lock (Ran) Ran.Clear();
    }

    static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.OfType<Type>(); }
    }
}
