using System.Reflection;
using Engine;
using Engine.Testing;
using NodeGraph;
using Sdk;
using Statecraft;

namespace Game.Tests.Demos;

/// <summary>
/// Loads a demo scene from the game's assets into a test world the way the app does: the same
/// assemblies registered for components, actions and graph nodes, canvas files loadable as
/// assets, the scene files as the world's loader.
/// </summary>
static class DemoScene
{
    static readonly Assembly[] GameAssemblies =
    [
        typeof(World).Assembly, typeof(Machine).Assembly, typeof(NodeCanvas).Assembly,
        typeof(SdkServices).Assembly, typeof(Kestrel.CortexaManager).Assembly,
    ];

    static DemoScene()
    {
        foreach (Assembly assembly in GameAssemblies)
        {
            ComponentRegistry.RegisterAssembly(assembly);
            ActionRegistry.RegisterAssembly(assembly);
            NodeGraphTypes.RegisterAssembly(assembly);
        }
        CanvasFile.RegisterLoaders();
    }

    /// <summary>Loads <paramref name="scene"/> into <paramref name="t"/>'s world; its first frame has not run yet.</summary>
    public static void Load(TestWorld t, string scene)
    {
        // Canvases are cached per path across worlds; a fresh copy keeps one test's node state out of the next.
        AssetDatabase.ClearCache();
        t.World.SceneLoader = new SceneFiles();
        Assert.True(t.World.LoadSceneNow(scene), $"the scene {scene} did not load:\n{string.Join("\n", t.Log.Messages)}");
    }

    /// <summary>Asserts that <paramref name="expected"/> appear in <paramref name="lines"/> in this order, other lines between them allowed.</summary>
    public static void AssertInOrder(IReadOnlyList<string> lines, IReadOnlyList<string> expected, string what)
    {
        int found = 0;
        foreach (string line in lines)
            if (found < expected.Count && line == expected[found]) found++;
        if (found == expected.Count) return;
        Assert.Fail($"{what}: after {found} of {expected.Count} expected lines, \"{expected[found]}\" never came. "
            + $"Seen:\n{string.Join("\n", lines)}");
    }

    /// <summary>Asserts that nothing was logged as an error.</summary>
    public static void AssertNoErrors(MemoryLogSink log)
    {
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, "errors were logged:\n" + string.Join("\n", errors));
    }
}
