using Engine;

/// <summary>
/// A host for routines that belong to no scene: made on first use on its own object, which
/// survives scene loads.
/// </summary>
[SceneComponent]
public sealed class CoroutineRunner : Component
{
    static CoroutineRunner? _instance;

    public static CoroutineRunner Instance
    {
        get
        {
            if (Live.IsNone(_instance))
            {
                var host = new SceneObject("CoroutineRunner");
                _instance = host.AddComponent<CoroutineRunner>();
                DontDestroyOnLoad(host);
            }
            return _instance!;
        }
    }
}
