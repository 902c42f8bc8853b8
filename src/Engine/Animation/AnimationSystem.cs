namespace Engine.Animation;

/// <summary>Moves every enabled animator's state model on at step 7 of the frame, in the order they were enabled.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> _animators = [];
    readonly List<Animator> _stepping = [];

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    public override void FrameStep(float deltaTime)
    {
        // An animation event may enable or disable animators: walk a copy.
        _stepping.Clear();
        _stepping.AddRange(_animators);
        foreach (var a in _stepping)
            if (a.IsActiveAndEnabled) a.Advance(deltaTime);
    }
}
