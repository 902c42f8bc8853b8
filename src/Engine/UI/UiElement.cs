using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of screen-space UI components. The rectangle is laid out in the parent element's
/// rectangle (the nearest ancestor object with an element), or the whole screen: anchors are
/// fractions of the parent (0,0 bottom left, 1,1 top right); position and size are in reference
/// pixels of the canvas, scaled with the window. The pivot is the point of the rectangle that
/// sits at the anchored position. Screen rectangles have the origin at the bottom left, like
/// the mouse position.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the span between the anchors, in reference pixels (the whole size when the anchors meet).</summary>
    public Vector2 sizeDelta = new(160, 40);

    /// <summary>Whether the element stops the pointer from reaching what lies under it.</summary>
    public virtual bool BlocksPointer => true;

    /// <summary>Pins the element at one anchor point (also its pivot) with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> reference pixels on each side.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset);
    }

    /// <summary>The canvas this element belongs to, or null for the default canvas.</summary>
    public UiCanvas? Canvas => GetComponentInParent<UiCanvas>();

    /// <summary>Screen pixels per reference pixel.</summary>
    public float Scale => Canvas is { } c ? c.ScaleFor(Screen.Width, Screen.Height) : UiCanvas.DefaultScale;

    /// <summary>The element's rectangle in screen pixels, bottom-left origin.</summary>
    public Rect ScreenRect => Layout(ParentRect(), Scale);

    /// <summary>The same rectangle with the top-left origin that drawing uses.</summary>
    public Rect DrawRect => UiSpace.ToDraw(ScreenRect);

    Rect ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var parent = t.SceneObject.GetComponent<UiElement>();
            if (parent is not null) return parent.ScreenRect;
            if (t.SceneObject.GetComponent<UiCanvas>() is not null) break;
        }
        return new Rect(0, 0, Screen.Width, Screen.Height);
    }

    /// <summary>Lays out a rectangle with these anchors in <paramref name="parent"/> at a scale.</summary>
    public Rect Layout(Rect parent, float scale)
    {
        var parentMin = new Vector2(parent.x, parent.y);
        var parentSize = new Vector2(parent.width, parent.height);
        var min = parentMin + anchorMin * parentSize;
        var max = parentMin + anchorMax * parentSize;
        var size = max - min + sizeDelta * scale;
        var pivotAt = min + (max - min) * pivot + anchoredPosition * scale;
        var corner = pivotAt - size * pivot;
        return new Rect(corner.X, corner.Y, size.X, size.Y);
    }

    protected internal override void Awake() => World.GetOrAddSystem<UiSystem>();

    /// <summary>Adds what the element shows to the frame's overlay; <paramref name="rect"/> is its draw rectangle.</summary>
    protected internal abstract void Draw(UiDrawList list, Rect rect, float scale, UiSystem ui);
}
