namespace Groundweave.Engine;

/// <summary>How a canvas turns reference pixels into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One reference pixel is <see cref="Canvas.constantScaleFactor"/> screen pixels, whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>Widgets grow and shrink with the screen, measured against <see cref="Canvas.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>The root of a tree of widgets: everything below its object is laid out over the full screen and drawn on top of the scene.</summary>
/// <remarks>
/// Disabling the canvas hides every widget below it and stops their input. Canvases that are not below another canvas are drawn
/// in order of <see cref="sortingOrder"/> (higher on top; equal ones in the order they were made); a canvas below another one is
/// drawn with its parent's tree and only groups and hides its own part. Main thread only.
/// </remarks>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> registry = new();

    /// <summary>Higher draws on top and takes the pointer first.</summary>
    public int sortingOrder;

    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the widgets were designed for, in pixels.</summary>
    public Vec2 referenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the width only, 1 with the height only; between, a geometric blend of the two.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor = 1f;

    /// <summary>Every live canvas, in the order they were made.</summary>
    public static IReadOnlyList<Canvas> all => registry;

    /// <summary>Screen pixels per reference pixel, for the current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return constantScaleFactor;
            }

            // Blending in log space keeps a wide and a tall screen of the same area at the same scale.
            float logWidth = MathF.Log2(Screen.width / MathF.Max(1f, referenceResolution.x));
            float logHeight = MathF.Log2(Screen.height / MathF.Max(1f, referenceResolution.y));
            return MathF.Pow(2f, Mathf.Lerp(logWidth, logHeight, matchWidthOrHeight));
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t is not null; t = t.parent)
            {
                if (WidgetTree.CanvasOn(t.gameObject) is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The topmost canvas above this one, or this one.</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = transform.parent; t is not null; t = t.parent)
            {
                Canvas? above = WidgetTree.CanvasOn(t.gameObject);
                if (above is not null)
                {
                    root = above;
                }
            }

            return root;
        }
    }

    protected override void OnAdded()
    {
        base.OnAdded();
        registry.Add(this);
    }

    protected override void OnRemoved()
    {
        registry.Remove(this);
        base.OnRemoved();
    }
}
