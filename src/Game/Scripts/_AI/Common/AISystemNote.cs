using Engine;

/// <summary>
/// A note in the scene about one of the project's systems, for whoever opens the scene next.
/// No code reads it.
/// </summary>
[SceneComponent]
public sealed class AISystemNote : Component
{
    /// <summary>What the system is.</summary>
    public string what = "";

    /// <summary>What it refers to in the scene or project.</summary>
    public string references = "";

    /// <summary>Who calls it.</summary>
    public string calledBy = "";

    /// <summary>How to switch it off (a few lines, 2 to 10).</summary>
    public string howToDisable = "";

    /// <summary>Its files (1 to 4 lines).</summary>
    public string files = "";

    /// <summary>When it was added (one line).</summary>
    public string added = "";
}
