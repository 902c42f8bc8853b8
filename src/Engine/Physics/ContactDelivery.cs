namespace Engine.Physics;

/// <summary>Calls one contact hook on the live, enabled components of an object that override it.</summary>
internal static class ContactDelivery
{
    /// <summary>True when some component of the object would receive the hook.</summary>
    public static bool Wants(SceneObject target, ContactHooks hook)
    {
        if (!target.ActiveInHierarchy) return false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (Receives(components[i], hook)) return true;
        return false;
    }

    /// <summary>
    /// Delivers to each receiving component in the order they were added; a hook that throws is
    /// logged and the others still get theirs. Components added by a hook wait for the next contact.
    /// </summary>
    public static void Send<TArgument>(SceneObject target, ContactHooks hook, string hookName, TArgument argument,
        Action<Component, TArgument> call)
    {
        if (!target.ActiveInHierarchy) return;
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!Receives(c, hook)) continue;
            try { call(c, argument); }
            catch (Exception ex) { World.LogHookException(c, hookName, ex); }
        }
    }

    static bool Receives(Component c, ContactHooks hook) =>
        c.Awoken && c.IsActiveAndEnabled && (ContactHookTable.Of(c.GetType()) & hook) != 0;
}
