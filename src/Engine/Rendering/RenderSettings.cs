namespace Engine.Rendering;

/// <summary>Scene-wide rendering values.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from everywhere, added to what the lights give.</summary>
    public static Color AmbientColor { get; set; } = new(0.3f, 0.3f, 0.34f);
}
