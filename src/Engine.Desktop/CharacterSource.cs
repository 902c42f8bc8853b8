using Engine.Animation;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Which objects are characters and the state to draw: an object with no mesh renderer that has
/// an animator (its state, and the seconds it has been in it) or a character visual (idle).
/// </summary>
internal static class CharacterSource
{
    public static bool TryGetState(SceneObject o, out AnimState state, out float stateTime)
    {
        var animator = o.GetComponent<Animator>();
        if (animator is not null && animator.Enabled)
        {
            state = animator.State;
            stateTime = animator.StateTime;
            return true;
        }
        state = AnimState.Idle;
        stateTime = 0;
        return o.GetComponent<CharacterVisual>() is not null;
    }
}
