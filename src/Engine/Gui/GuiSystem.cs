using System.Collections.Concurrent;
using Engine.UI;

namespace Engine;

/// <summary>
/// Runs the world's OnGUI hooks once a frame and keeps the immediate-mode GUI's state between
/// frames (which control the pointer went down on). The host calls <see cref="Run"/> while it
/// draws, after LateUpdate; a shown prompt keeps the pointer from the controls.
/// </summary>
public sealed class GuiSystem : EngineSystem
{
    static readonly ConcurrentDictionary<Type, bool> HasHook = new();

    /// <summary>The control the left button went down on, 0 for none.</summary>
    internal int HotControl { get; set; }

    /// <summary>Calls every OnGUI hook (objects in creation order) and adds what they draw to <paramref name="list"/>.</summary>
    public void Run(UiDrawList list)
    {
        var input = World.Input;
        var mouse = UiSpace.ToDraw(input.MousePosition);
        bool blocked = Prompts.Active is not null;
        bool up = input.GetMouseButtonUp(0);
        var frame = new GuiFrame(list, mouse, input.GetMouseButtonDown(0), input.GetMouseButton(0), up, blocked, this);
        var previous = Gui.Current;
        Gui.Current = frame;
        try
        {
            foreach (var o in World.Objects.ToArray())
            {
                if (!o.ActiveInHierarchy) continue;
                foreach (var c in o.Components.ToArray())
                {
                    if (!c.Started || !c.IsActiveAndEnabled || !HasHook.GetOrAdd(c.GetType(), Overrides)) continue;
                    World.Call(c, "OnGUI", static x => x.OnGUI());
                    int open = frame.CloseOpenGroups();
                    if (open > 0) Log.Warning($"OnGUI of {c} left {open} layout group(s) open");
                }
            }
        }
        finally { Gui.Current = previous; }
        if (up || blocked) HotControl = 0;
    }

    /// <summary>Runs the hooks into a fresh list.</summary>
    public UiDrawList Run()
    {
        var list = new UiDrawList();
        Run(list);
        return list;
    }

    static bool Overrides(Type type) => HookTable.Overrides(type, nameof(Component.OnGUI));
}
