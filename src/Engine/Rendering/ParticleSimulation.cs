namespace Engine.Rendering;

/// <summary>Moves every particle system of the world once a frame, with the animation and navigation step.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    readonly List<ParticleSystem> _systems = [];

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    public override void FrameStep(float deltaTime)
    {
        _systems.RemoveAll(static s => s.IsDestroyed);
        foreach (var s in _systems.ToArray())
        {
            // An inactive object's particles freeze, as the object's other behaviour does.
            if (s.SceneObject.ActiveInHierarchy) s.Simulate(deltaTime);
        }
    }
}
