using Engine;
using Engine.Animation;
using Engine.Navigation;

/// <summary>
/// Shows a navigation agent's pace on its animator: the float "Speed" follows the agent's
/// velocity, so the character walks while the agent moves and stands while it waits.
/// </summary>
[SceneComponent]
public sealed class AgentWalkAnimation : Component
{
    NavMeshAgent? _agent;
    Animator? _animator;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _animator = GetComponent<Animator>();
    }

    protected override void LateUpdate()
    {
        if (Live.OrNull(_agent) is { } agent && Live.OrNull(_animator) is { } animator)
            animator.SetFloat("Speed", agent.velocity.Length());
    }
}
