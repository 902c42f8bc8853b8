using Engine;
using Engine.Testing;
using Sdk;
using Sdk.Backend;
using Sdk.PlayGames;
using Sdk.Settings;
using Statecraft;

namespace Game.Tests.Services;

/// <summary>
/// Launches of the game's services on the manual clock: a test world, a key list of the test's
/// own, the desktop stand-ins on settings the test tweaks, and one cloud folder shared by every
/// launch and every other device of the test. Puts the process-wide state back when disposed.
/// </summary>
internal sealed class ServicesRun : IDisposable
{
    public static string Level(int part, int level) => $"MainLevelKeyVarriable_Part{part}Level{level}Key";
    public static string Stars(int part, int level) => $"MainLevelStarsKeyVarriable_Part{part}Level{level}Key";

    public static readonly string[] DefaultKeys =
        [Level(1, 1), Level(1, 2), Level(1, 3), Level(1, 4), Stars(1, 1), Stars(1, 2), Stars(1, 3), Stars(1, 4), "Coins"];

    /// <summary>The start-up machine of the Boot scene: remote configuration and the start-up wait, then the menu.</summary>
    public const string BootMachine = """
        { "name": "Startup", "states": [
            { "name": "Boot",
              "actions": [
                { "type": "RemoteConfigInitialize" },
                { "type": "QZ_WaitStartupSync", "fields": { "finishEvent": { "event": "StartupReady" } } } ],
              "transitions": { "StartupReady": "Menu" } },
            { "name": "Menu" } ] }
        """;

    readonly string? _previousAssets;
    readonly List<string> _folders = [];
    DesktopGameBackend? _otherDevice;
    int _codes;

    static ServicesRun() => ActionRegistry.RegisterAssembly(typeof(CloudSaveSync).Assembly);

    public ServicesRun() : this(string.Join("\n", DefaultKeys)) { }

    /// <param name="keyText">The text of "CloudSaveKeys"; null ships no such resource.</param>
    public ServicesRun(string? keyText)
    {
        try { _previousAssets = Assets.Root; }
        catch (InvalidOperationException) { _previousAssets = null; }
        string assets = NewFolder("assets");
        Directory.CreateDirectory(Path.Combine(assets, "Resources"));
        if (keyText is not null) File.WriteAllText(KeysFile(assets), keyText);
        Assets.Use(assets);
        AssetsDir = assets;
        CloudDir = NewFolder("cloud");
        T = Launch(Fast());
    }

    public TestWorld T { get; private set; }
    public ServiceSettings Settings { get; private set; } = null!;
    public string CloudDir { get; }
    public string AssetsDir { get; }

    public DesktopGameBackend Backend => (DesktopGameBackend)SdkServices.Backend;

    /// <summary>Default stand-in settings, answering prompts from the settings.</summary>
    public static ServiceSettings Fast() => new() { Headless = true };

    public static string KeysFile(string assets) => Path.Combine(assets, "Resources", "CloudSaveKeys.txt");

    /// <summary>
    /// Ends this launch and starts the next on the same cloud: on the same data folder (its
    /// prefs, pending file and credentials), or on a fresh one, as after a reinstall.
    /// </summary>
    public void NextLaunch(bool reinstall = false, ServiceSettings? settings = null)
    {
        string kept = NewFolder("kept");
        if (!reinstall)
            foreach (string file in Directory.GetFiles(T.DataDir))
                File.Copy(file, Path.Combine(kept, Path.GetFileName(file)));
        T.Dispose();
        T = Launch(settings ?? Fast(), kept);
    }

    TestWorld Launch(ServiceSettings settings, string? keptFiles = null)
    {
        CloudSaveSync.ResetForTests();
        Statecraft.Actions.RemoteConfigInitialize.ResetForTests();
        SdkHost.Reset();
        SdkHost.Headless = true;
        SdkServices.Reset();
        _otherDevice = null;
        Settings = settings;
        T = new TestWorld();
        if (keptFiles is not null)
        {
            foreach (string file in Directory.GetFiles(keptFiles))
                File.Copy(file, Path.Combine(T.DataDir, Path.GetFileName(file)), overwrite: true);
            Prefs.Store = new PrefsStore(T.DataDir);
        }
        Install();
        return T;
    }

    void Install()
    {
        SdkServices.Settings = Settings;
        SdkServices.Backend = new DesktopGameBackend(Settings, T.DataDir, CloudDir);
        SdkServices.PlayGames = new DesktopPlayGames(Settings);
    }

    // ---- driving the launch ------------------------------------------------------------------

    /// <summary>Adds the cloud-save component; it starts with the next frame.</summary>
    public CloudSaveSync AddCloudSave(string objectName = "CloudSave") => T.Add<CloudSaveSync>(objectName);

    /// <summary>Adds a machine built from <paramref name="json"/>; it starts with the next frame.</summary>
    public Machine AddMachine(string json = BootMachine, string objectName = "Startup")
    {
        var machine = T.Create(objectName).AddComponent<Machine>();
        machine.Load(MachineData.Parse(json, "test-machine.json"));
        return machine;
    }

    /// <summary>Real seconds since the world started.</summary>
    public float Now => T.World.Time.RealtimeSinceStartup;

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of clock time.</summary>
    public void Until(Func<bool> done, float maxSeconds, float? dt = null)
    {
        if (T.World.Time.FrameCount == 0) T.Step();
        double end = T.Clock.Now + maxSeconds;
        while (!done() && T.Clock.Now < end) T.Step(1, dt);
        Assert.True(done(), $"not reached within {maxSeconds} s of clock time (now {Now:0.00} s); last log lines:\n"
            + string.Join("\n", T.Log.Messages.TakeLast(12)));
    }

    /// <summary>Steps frames until the clock reads <paramref name="seconds"/> since start.</summary>
    public void RunTo(float seconds, float? dt = null)
    {
        if (T.World.Time.FrameCount == 0) T.Step();
        while (T.Clock.Now < seconds - 1e-6) T.Step(1, dt);
    }

    public TResult Run<TResult>(Task<TResult> task, float maxSeconds = 30)
    {
        Until(() => task.IsCompleted, maxSeconds);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task, float maxSeconds = 30)
    {
        Until(() => task.IsCompleted, maxSeconds);
        task.GetAwaiter().GetResult();
    }

    // ---- progress ----------------------------------------------------------------------------

    /// <summary>Sets integer prefs and saves them.</summary>
    public void SetLocal(params (string Key, int Value)[] values)
    {
        foreach (var (key, value) in values) Prefs.SetInt(key, value);
        Prefs.Save();
    }

    /// <summary>Progress with <paramref name="levels"/> completed levels of part 1, each with <paramref name="starsEach"/> stars.</summary>
    public static (string, int)[] Progress(int levels, int starsEach = 0)
    {
        var list = new List<(string, int)>();
        for (int i = 1; i <= levels; i++)
        {
            list.Add((Level(1, i), 1));
            if (starsEach > 0) list.Add((Stars(1, i), starsEach));
        }
        return list.ToArray();
    }

    public static string SnapshotText(params (string Key, int Value)[] values)
    {
        var snapshot = new CloudSaveSync.Snapshot();
        foreach (var (key, value) in values) snapshot.ints.Add(new CloudSaveSync.IntEntry { k = key, v = value });
        return CloudSaveSync.JsonOf(snapshot);
    }

    /// <summary>The same Play Games account on another device, signed in to the shared cloud.</summary>
    public DesktopGameBackend OtherDevice()
    {
        if (_otherDevice is not null) return _otherDevice;
        var device = new DesktopGameBackend(new ServiceSettings(), NewFolder("other-device"), CloudDir);
        Run(device.InitializeAsync());
        Run(device.Auth.SignInWithPlayGamesAsync(ServerAuthCode.Issue(Settings.PlayGames.AccountId, ++_codes)));
        return _otherDevice = device;
    }

    /// <summary>Stores a cloud save from another device: the snapshot of <paramref name="values"/> and its summary.</summary>
    public string SeedCloud(long time, params (string Key, int Value)[] values)
    {
        string json = SnapshotText(values);
        var meta = CloudSaveSync.MetaOf(CloudSaveSync.ParseSnapshot(json));
        meta.time = time;
        SeedCloudRaw(json, meta);
        return json;
    }

    public void SeedCloudRaw(string? json, CloudSaveSync.Meta? meta)
    {
        var data = new Dictionary<string, object>();
        if (json is not null) data["save_prefs"] = json;
        if (meta is not null) data["save_meta"] = meta;
        Run(OtherDevice().CloudSave.SaveAsync(data));
    }

    /// <summary>What the cloud holds now, as another device loads it.</summary>
    public (string? Json, CloudSaveSync.Meta? Meta) ReadCloud()
    {
        var loaded = Run(OtherDevice().CloudSave.LoadAsync(new HashSet<string> { "save_prefs", "save_meta" }));
        return (loaded.TryGetValue("save_prefs", out var d) ? d.GetAsString() : null,
                loaded.TryGetValue("save_meta", out var m) ? m.GetAs<CloudSaveSync.Meta>() : null);
    }

    public string NewFolder(string name)
    {
        string path = Path.Combine(Path.GetTempPath(), $"game-services-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        _folders.Add(path);
        return path;
    }

    public void Dispose()
    {
        T.Dispose();
        CloudSaveSync.ResetForTests();
        Statecraft.Actions.RemoteConfigInitialize.ResetForTests();
        SdkServices.Reset();
        SdkHost.Reset();
        if (_previousAssets is not null && Directory.Exists(_previousAssets)) Assets.Use(_previousAssets);
        foreach (string folder in _folders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
