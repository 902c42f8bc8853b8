using System.Runtime.CompilerServices;
using Engine;

namespace Statecraft;

/// <summary>
/// What the machines of one world share: the global variable store and the list of machines.
/// One per world, so a run has one store and every test world starts with an empty one.
/// </summary>
internal sealed class MachineWorld
{
    static readonly ConditionalWeakTable<World, MachineWorld> ByWorld = new();

    public VariableStore Globals { get; } = new();
    public List<Machine> Machines { get; } = [];

    public static MachineWorld Of(World world) => ByWorld.GetValue(world, static _ => new MachineWorld());
}
