namespace Engine;

/// <summary>Scene loading of the current world, for game code.</summary>
public static class Scenes
{
    public static string ActiveName => World.Current.ActiveSceneName;

    /// <summary>Loads the scene at the end of this frame.</summary>
    public static void Load(string name) => World.Current.RequestSceneLoad(name);

    public static void Reload() => World.Current.RequestSceneLoad(World.Current.ActiveSceneName);
}

/// <summary>The running application, for game code.</summary>
public static class Application
{
    /// <summary>Ends the game after this frame; the host then sends the quit hook.</summary>
    public static void Quit() => World.Current.Quit();

    public static bool IsQuitting => World.HasCurrent && World.Current.QuitRequested;
}
