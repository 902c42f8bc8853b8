/*
 * Works out which contact hooks a component class overrides and keeps the answer as a set of bits.
 * ContactDelivery asks ContactHookTable.Of for a component's runtime type and masks the result
 * with the one hook being sent; a zero result skips the component. The first request for a type
 * runs Compute, and later ones read the shared cache.
 */
using System.Collections.Concurrent;

namespace Engine.Physics;

/// <summary>The contact hooks a component class can override.</summary>
[Flags]
internal enum ContactHooks
{
    None = 0,
    /// <summary>
    /// Each hook needs a bit of its own, since Compute ORs them together; a new hook also needs its
    /// Check line there, or its bit stays unset and delivery skips it.
    /// </summary>
    TriggerEnter = 1 << 0,
    TriggerStay = 1 << 1,
    TriggerExit = 1 << 2,
    CollisionEnter = 1 << 3,
    CollisionStay = 1 << 4,
    CollisionExit = 1 << 5,
    TriggerEnter2D = 1 << 6,
    TriggerStay2D = 1 << 7,
    TriggerExit2D = 1 << 8,
    CollisionEnter2D = 1 << 9,
    CollisionStay2D = 1 << 10,
    CollisionExit2D = 1 << 11,
}

/// <summary>
/// Finds, once per component class, which contact hooks it overrides, so delivering a contact
/// skips every component that would do nothing with it.
/// </summary>
internal static class ContactHookTable
{
    static readonly ConcurrentDictionary<Type, ContactHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute, but one result is stored, and both are
    /// equal because Compute depends on the type alone.
    /// </summary>
    public static ContactHooks Of(Type type) => Cache.GetOrAdd(type, Compute);

    static ContactHooks Compute(Type type)
    {
        var hooks = ContactHooks.None;
        Check(nameof(Component.OnTriggerEnter), typeof(Collider), ContactHooks.TriggerEnter);
        Check(nameof(Component.OnTriggerStay), typeof(Collider), ContactHooks.TriggerStay);
        Check(nameof(Component.OnTriggerExit), typeof(Collider), ContactHooks.TriggerExit);
        Check(nameof(Component.OnCollisionEnter), typeof(Collision), ContactHooks.CollisionEnter);
        Check(nameof(Component.OnCollisionStay), typeof(Collision), ContactHooks.CollisionStay);
        Check(nameof(Component.OnCollisionExit), typeof(Collision), ContactHooks.CollisionExit);
        Check(nameof(Component.OnTriggerEnter2D), typeof(Collider2D), ContactHooks.TriggerEnter2D);
        Check(nameof(Component.OnTriggerStay2D), typeof(Collider2D), ContactHooks.TriggerStay2D);
        Check(nameof(Component.OnTriggerExit2D), typeof(Collider2D), ContactHooks.TriggerExit2D);
        Check(nameof(Component.OnCollisionEnter2D), typeof(Collision2D), ContactHooks.CollisionEnter2D);
        Check(nameof(Component.OnCollisionStay2D), typeof(Collision2D), ContactHooks.CollisionStay2D);
        Check(nameof(Component.OnCollisionExit2D), typeof(Collision2D), ContactHooks.CollisionExit2D);
        return hooks;

        // Adds to the captured hooks: overriding only OnTriggerEnter and OnCollisionExit gives 1 |
        // 32 = 33.
        void Check(string name, Type parameter, ContactHooks flag)
        {
            if (HookTable.Overrides(type, name, parameter)) hooks |= flag;
        }
    }
}
