using System.Reflection;

namespace NodeGraph;

/// <summary>Start-up registration of everything the graph framework finds in an assembly.</summary>
public static class NodeGraphTypes
{
    /// <summary>Connection types, node classes and canvas classes of <paramref name="assembly"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ConnectionTypes.RegisterAssembly(assembly);
        NodeRegistry.RegisterAssembly(assembly);
        CanvasRegistry.RegisterAssembly(assembly);
    }
}
