namespace Groundweave.Engine;

/// <summary>A rectangle on the screen placed by anchors and offsets inside its parent widget, or inside the canvas.</summary>
/// <remarks>
/// Anchors are fractions of the parent rectangle, (0, 0) its bottom-left corner and (1, 1) its top-right. When both anchors are
/// the same point, <see cref="anchoredPosition"/> moves the pivot away from it and <see cref="sizeDelta"/> is the size; when they
/// differ the rectangle stretches between them and <see cref="sizeDelta"/> is added to that span. Offsets and sizes are reference
/// pixels, scaled by the canvas. The parent is the first widget on the nearest ancestor object that has one, up to the nearest
/// canvas, whose rectangle is the whole screen. The object's transform plays no part in placement. The engine never draws: the
/// front end walks <see cref="WidgetTree"/>.
/// </remarks>
public abstract class Widget : Behaviour
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle, as a fraction of its size, that <see cref="anchoredPosition"/> places.</summary>
    public Vec2 pivot = new(0.5f, 0.5f);

    public Vec2 anchoredPosition;
    public Vec2 sizeDelta = new(100f, 100f);

    /// <summary>Whether the pointer can hit this widget; a hit widget hides everything behind it from the pointer.</summary>
    public bool raycastTarget = true;

    public Rgba color = Rgba.white;

    /// <summary>The colour the front end draws with, after any state tint.</summary>
    public virtual Rgba effectiveColor => color;

    /// <summary>The nearest canvas at or above this widget's object, or null when the widget is under none.</summary>
    public Canvas? canvas => WidgetTree.NearestCanvas(transform);

    /// <summary>Screen pixels per reference pixel: the nearest canvas's scale, or 1 outside any canvas.</summary>
    public float canvasScaleFactor => canvas?.scaleFactor ?? 1f;

    /// <summary>Shown and taking input: enabled, its object active, and every canvas above it enabled.</summary>
    public bool isVisible => isActiveAndEnabled && WidgetTree.CanvasesEnabled(transform);

    /// <summary>The rectangle in screen pixels, y up from the bottom-left corner, for the current screen size.</summary>
    public Rect GetScreenRect() => WidgetTree.ScreenRectOf(this);

    /// <summary>Sets both anchors to the corners of the parent, with no offset: the widget fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vec2.zero;
        anchorMax = Vec2.one;
        anchoredPosition = Vec2.zero;
        sizeDelta = Vec2.zero;
    }

    /// <summary>True when any visible widget that takes the pointer lies under <paramref name="screenPosition"/> (pixels, y up).</summary>
    /// <remarks>Gameplay that reads raw touches uses this to leave alone the ones that landed on the interface.</remarks>
    public static bool IsPointerOverAnyWidget(Vec2 screenPosition) => WidgetTree.Raycast(screenPosition) is not null;

    /// <summary>Places a rectangle inside <paramref name="parent"/> at scale <paramref name="scale"/>.</summary>
    internal Rect Place(in Rect parent, float scale)
    {
        float minX = parent.x + anchorMin.x * parent.width;
        float minY = parent.y + anchorMin.y * parent.height;
        float maxX = parent.x + anchorMax.x * parent.width;
        float maxY = parent.y + anchorMax.y * parent.height;
        float width = maxX - minX + sizeDelta.x * scale;
        float height = maxY - minY + sizeDelta.y * scale;
        float pivotX = minX + (maxX - minX) * pivot.x + anchoredPosition.x * scale;
        float pivotY = minY + (maxY - minY) * pivot.y + anchoredPosition.y * scale;
        return new Rect(pivotX - width * pivot.x, pivotY - height * pivot.y, width, height);
    }
}
