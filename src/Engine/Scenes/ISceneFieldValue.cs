using System.Text.Json;

namespace Engine;

/// <summary>
/// A field value that reads itself from a scene or prefab file, for data with a shape of its own
/// (machine data embedded in a component). The type needs a parameterless constructor; the
/// reader makes a new instance and calls <see cref="ReadScene"/> with the field's JSON value.
/// Report bad input with <see cref="SceneReadContext.Fail"/> so the message names the file and
/// the place. A copy made by <see cref="Objects.Instantiate(SceneObject, Transform?)"/> reads the
/// same JSON again.
/// </summary>
public interface ISceneFieldValue
{
    void ReadScene(JsonElement value, SceneReadContext context);
}
