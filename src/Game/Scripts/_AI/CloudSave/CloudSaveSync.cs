using Engine;

/// <summary>
/// Keeps the player's progress (the integer preferences listed in "CloudSaveKeys") in the game
/// backend's cloud store. At start it signs in, loads the cloud copy and takes it, parks it for
/// the next launch, or uploads the local one; then it uploads every 30 s when progress changed,
/// and on pause and quit. One instance lives for the whole process, with its root object.
/// </summary>
[SceneComponent]
public sealed partial class CloudSaveSync : Component
{
    static CloudSaveSync? _instance;

    /// <summary>The live component; null while none exists (a destroyed one counts as none).</summary>
    public static CloudSaveSync? Instance => Live.OrNull(_instance);

    /// <summary>True for good once the start-up sync has ended, in any way, or its deadline has passed.</summary>
    public static bool StartupDone { get; private set; }

    /// <summary>Set once the start-up sign-in succeeded; no upload runs before.</summary>
    bool _signedIn;

    /// <summary>The cloud's summary as far as this run knows it; none when the cloud holds none.</summary>
    Meta? _cloudMeta;

    /// <summary>
    /// Whether <see cref="_cloudMeta"/> is known at all: false until a cloud load has answered.
    /// While it is false an upload could overwrite progress this run has never seen.
    /// </summary>
    bool _cloudKnown;

    bool _uploading;

    /// <summary>Real time of the next periodic check; unset until the start-up sync has ended.</summary>
    float? _nextCheck;

    float Now => World.Time.RealtimeSinceStartup;

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        StartRoutine(StartupTimeout());
        _ = StartupSync();
    }

    protected override void Update()
    {
        if (!_signedIn || _nextCheck is not { } due || Now < due) return;
        // The interval counts from this check, whatever the upload does.
        _nextCheck = Now + uploadInterval;
        _ = Upload(reloadUnknownSummary: true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) _ = Upload();
    }

    protected override void OnApplicationQuit() => _ = Upload();

    /// <summary>Forgets the process-wide state, so a test can run a fresh launch.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        StartupDone = false;
        _viaPlayGames = false;
        _keys = null;
    }
}
