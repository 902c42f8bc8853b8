namespace Engine;

/// <summary>
/// Saves a private or protected field along with the public ones, in JSON records and scenes.
/// Public fields are saved without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
