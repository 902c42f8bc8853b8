namespace Engine;

/// <summary>
/// A world-wide subsystem driven by the loop: physics in the fixed step, animation and
/// navigation after the frame's routines. Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Step 4, after the components' FixedUpdate: the physics step and its contacts.</summary>
    public virtual void FixedStep(float deltaTime) { }

    /// <summary>Step 7: animation, navigation agents.</summary>
    public virtual void FrameStep(float deltaTime) { }

    /// <summary>After a scene has been loaded (navigation builds its mesh here).</summary>
    public virtual void SceneLoaded(string sceneName) { }
}

/// <summary>Draws the world at step 9 of the frame: the desktop host's renderer.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}

/// <summary>Builds a scene by name. Preparing validates everything, so a bad file loads nothing.</summary>
public interface ISceneLoader
{
    /// <summary>Reads and checks the scene; throws with the file and the problem. The result builds it.</summary>
    Action<World> Prepare(string sceneName);
}
