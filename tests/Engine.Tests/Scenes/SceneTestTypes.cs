using System.Numerics;
using System.Text.Json;
using Engine.Testing;

namespace Engine.Tests;

// Components and values the scene tests build from files. Every name starts with "SceneTest"
// so the registry entries cannot meet other tests' names.

public enum SceneTestMood { Calm, Angry }

public interface ISceneTestMarker { }

public sealed class SceneTestStats
{
    public int hp = 1;
    public List<string> tags = [];
    public SceneObject? buddy;
}

public struct SceneTestRange
{
    public float min;
    public float max;
}

/// <summary>Machine-like data that reads itself and rejects an empty state name.</summary>
public sealed class SceneTestMachine : ISceneFieldValue
{
    public List<string> States { get; } = [];

    public void ReadScene(JsonElement value, SceneReadContext context)
    {
        var states = context.At("states");
        int i = 0;
        foreach (var state in value.GetProperty("states").EnumerateArray())
        {
            string name = state.GetString() ?? "";
            if (name.Length == 0) states.At(i).Fail("a state needs a name");
            States.Add(name);
            i++;
        }
    }
}

/// <summary>What the test components saw, in the order they saw it.</summary>
public static class SceneTestLog
{
    public static readonly List<string> Events = [];

    public static IEnumerable<string> Of(string hook) => Events.Where(e => e.StartsWith(hook + " ")).Select(e => e[(hook.Length + 1)..]);
}

public sealed class SceneTestProbe : Component
{
    public float speed;
    public int count;
    public bool flag;
    public string label = "";
    public SceneTestMood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color hexTint;
    public List<int> numbers = [];
    public float[] weights = [];
    public SceneTestStats stats = new();
    public SceneTestRange range;
    public SceneObject? target;
    public Transform? muzzle;
    public SceneTestProbe? other;
    public ISceneTestMarker? marker;
    public List<SceneObject?> group = [];
    public Prefab? prefab;
    public TextAsset? notes;
    public SceneTestMachine? machine;
    public bool keep;
    [Serialized] int secret = -1;
    public Action? notCopied;

    public int Secret => secret;

    // Records the state at Awake: fields already set, referenced objects already built.
    protected internal override void Awake()
    {
        SceneTestLog.Events.Add($"Awake {Name} speed={speed} target={target?.Name}/{target?.Components.Count} other={other?.Name}");
        if (keep) DontDestroyOnLoad(SceneObject);
    }

    protected internal override void Start() => SceneTestLog.Events.Add($"Start {Name}");
    protected internal override void OnDestroy() => SceneTestLog.Events.Add($"OnDestroy {Name}");
}

public sealed class SceneTestMarker : Component, ISceneTestMarker
{
    protected internal override void Awake() => SceneTestLog.Events.Add($"Awake {Name} marker");
}

/// <summary>
/// A scratch assets folder (Scenes/, Prefabs/ ...) used as the game's assets, a test world with
/// a scene loader on it, and the test components registered. Puts the global state back on dispose.
/// </summary>
public sealed class SceneTestAssets : IDisposable
{
    readonly ScratchFolder _folder = new();

    public TestWorld T { get; }

    public SceneTestAssets()
    {
        ComponentRegistry.Register<SceneTestProbe>();
        ComponentRegistry.Register<SceneTestMarker>();
        Directory.CreateDirectory(_folder.File("assets", "Scenes"));
        Assets.Use(_folder.File("assets"));
        AssetDatabase.ClearCache();
        SceneTestLog.Events.Clear();
        T = new TestWorld();
        T.World.SceneLoader = new SceneFiles();
    }

    public World World => T.World;

    /// <summary>Writes a file under assets/ and returns its full path.</summary>
    public string Write(string relative, string text) => _folder.Write("assets/" + relative, text);

    public string Scene(string name, string json) => Write($"Scenes/{name}.json", json);

    public void Dispose()
    {
        T.Dispose();
        AssetDatabase.ClearCache();
        Layers.Use(new Dictionary<int, string>());
        Assets.Reset();
        _folder.Dispose();
    }
}
