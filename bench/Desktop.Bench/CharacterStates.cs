/*
 * Gives each benchmark character an animator and puts it in a state picked by its index, so the
 * mix is the same on each run. Held states use a bool, death a trigger, and reloading a helper
 * component that keeps firing its trigger.
 */
using Engine;
using Engine.Animation;

namespace Desktop.Bench;

/// <summary>Spreads the characters over the animation states so every pose is in the picture.</summary>
internal static class CharacterStates
{
    static readonly AnimState[] Cycle = [AnimState.Idle, AnimState.Walk, AnimState.Run, AnimState.Crouch, AnimState.Shoot, AnimState.Reload, AnimState.Dead];

    public static void Assign(SceneObject character, int index)
    {
        var animator = character.AddComponent<Animator>();
        // Index 9 gives 9 % 7 = 2, Run. Idle has no case because nothing is set for it.
        switch (Cycle[index % Cycle.Length])
        {
            case AnimState.Walk: animator.SetBool("Walk", true); break;
            case AnimState.Run: animator.SetBool("Run", true); break;
            case AnimState.Crouch: animator.SetBool("Crouch", true); break;
            case AnimState.Shoot: animator.SetBool("Shoot", true); break;
            case AnimState.Reload: character.AddComponent<Reloader>(); break;
            case AnimState.Dead: animator.SetTrigger("Die"); break;
        }
    }

    /// <summary>Reloads again before the reload pose runs out.</summary>
    sealed class Reloader : Component
    {
        /// <summary>
        /// Starts at zero, so the first update triggers a reload at once.
        /// </summary>
        float _next;

        protected override void Update()
        {
            if (Time.TimeSinceStart < _next) return;
            _next = Time.TimeSinceStart + 1.2f;
            GetComponent<Animator>()?.SetTrigger("Reload");
        }
    }
}
