namespace Engine;

/// <summary>The kind of device the game believes it runs on; game rules branch on it.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhone,
    WebGL,
    Editor,
}
