using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Engine;

/// <summary>
/// Where a value is being read from: the file and the JSON path of the value. Readers step into
/// members and items with <see cref="At(string)"/> and <see cref="At(int)"/>, so an error names
/// exactly the value at fault.
/// </summary>
public sealed class SceneReadContext
{
    public SceneReadContext(string file, string jsonPath = "$")
    {
        File = file;
        JsonPath = jsonPath;
    }

    public string File { get; }
    public string JsonPath { get; }

    /// <summary>The context of a member of the object at this place.</summary>
    public SceneReadContext At(string member) => new(File, JsonPath + MemberPath(member));

    /// <summary>The context of an item of the array at this place.</summary>
    public SceneReadContext At(int index) => new(File, JsonPath + "[" + index.ToString(CultureInfo.InvariantCulture) + "]");

    /// <summary>The exception that reports <paramref name="problem"/> at this place.</summary>
    public SceneFormatException Error(string problem, Exception? inner = null) => new(File, JsonPath, problem, inner);

    [DoesNotReturn]
    public void Fail(string problem) => throw Error(problem);

    public override string ToString() => $"{File} at {JsonPath}";

    // Identifiers read as ".name"; anything else is quoted, as JSON path tools write it.
    static string MemberPath(string member) =>
        member.Length > 0 && member.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && !char.IsAsciiDigit(member[0])
            ? "." + member
            : "['" + member.Replace("\\", "\\\\").Replace("'", "\\'") + "']";
}
