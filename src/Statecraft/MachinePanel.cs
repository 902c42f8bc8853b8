using Engine;
using Engine.Rendering;

namespace Statecraft;

/// <summary>Shows every running machine in the debug overlay: state, time in it, last event.</summary>
internal static class MachinePanel
{
    [StartupHook]
    static void Register() => DebugPanels.Register("State machines", _ => Lines());

    internal static IEnumerable<string> Lines()
    {
        foreach (var m in Machine.InspectAll())
        {
            string last = m.RecentEvents.Count > 0 ? "   last: " + m.RecentEvents[^1] : "";
            yield return $"{m.ObjectName}/{m.MachineName}: {m.State ?? "-"} {m.StateTime:F1}s{last}";
        }
    }
}
