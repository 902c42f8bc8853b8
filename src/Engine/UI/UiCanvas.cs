using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space UI: its elements are laid out in reference pixels and scaled with
/// the window. The scale blends the width and height ratios to the reference resolution in
/// log space: <see cref="matchWidthOrHeight"/> 0 follows the width, 1 the height.
/// Elements under no canvas use a default one of 1280x720 matched half and half.
/// </summary>
[SceneComponent]
public sealed class UiCanvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 720);

    public Vector2 referenceResolution = DefaultReferenceResolution;
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order are drawn over those with a lower one.</summary>
    public int sortOrder;

    /// <summary>Screen pixels per reference pixel at this screen size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight) =>
        Scale(referenceResolution, matchWidthOrHeight, screenWidth, screenHeight);

    public static float Scale(Vector2 reference, float match, int screenWidth, int screenHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float m = Math.Clamp(match, 0f, 1f);
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * m);
    }

    /// <summary>The scale of the default canvas at the current screen size.</summary>
    public static float DefaultScale => Scale(DefaultReferenceResolution, 0.5f, Screen.Width, Screen.Height);
}
