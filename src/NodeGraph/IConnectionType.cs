using Engine;

namespace NodeGraph;

/// <summary>
/// Declares a kind of connection: the value it carries and how its points look. Declarations
/// are classes with a public parameterless constructor, found by <see cref="ConnectionTypes.RegisterAssembly"/>.
/// </summary>
public interface IConnectionType
{
    /// <summary>What points name as their type.</summary>
    string Identifier { get; }

    /// <summary>The .NET type of the value the connection carries.</summary>
    Type Type { get; }

    Color Color { get; }

    /// <summary>Name of the texture drawn for input points of this type.</summary>
    string InKnobTex { get; }

    /// <summary>Name of the texture drawn for output points of this type.</summary>
    string OutKnobTex { get; }
}
