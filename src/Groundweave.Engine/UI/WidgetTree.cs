namespace Groundweave.Engine;

/// <summary>Walks the visible widgets of every canvas: in draw order for the front end, topmost first for the pointer.</summary>
/// <remarks>
/// Draw order: root canvases by <see cref="Canvas.sortingOrder"/>, then each canvas's objects depth first, an object's own widgets
/// before its children and earlier siblings before later ones, so what is drawn later lies on top. Main thread only.
/// </remarks>
public static class WidgetTree
{
    private static readonly List<Canvas> sortedRoots = new();

    private static Rect ScreenRect => new(0f, 0f, Screen.width, Screen.height);

    /// <summary>Clears <paramref name="into"/> and fills it with every visible widget, back to front.</summary>
    /// <remarks>Allocates nothing once the list has grown to the size of the interface.</remarks>
    public static void Collect(List<Widget> into)
    {
        into.Clear();
        SortRootCanvases();
        foreach (Canvas root in sortedRoots)
        {
            CollectObject(root.gameObject, into);
        }
    }

    /// <summary>The topmost visible widget that takes the pointer at <paramref name="point"/>, or null.</summary>
    internal static Widget? Raycast(Vec2 point)
    {
        SortRootCanvases();
        for (int i = sortedRoots.Count - 1; i >= 0; i--)
        {
            Widget? hit = RaycastObject(sortedRoots[i].gameObject, ScreenRect, 1f, point);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The control that answers a hit on <paramref name="hit"/>: the first enabled one on its object or above it.</summary>
    /// <remarks>A label or picture inside a button thus presses the button.</remarks>
    internal static Selectable? HandlerFor(Widget hit)
    {
        for (Transform? t = hit.transform; t is not null; t = t.parent)
        {
            foreach (Component c in t.gameObject.components)
            {
                if (c is Selectable s && !s.destroyed && s.enabled)
                {
                    return s;
                }
            }
        }

        return null;
    }

    internal static Selectable? HandlerAt(Vec2 point) => Raycast(point) is Widget hit ? HandlerFor(hit) : null;

    internal static Canvas? CanvasOn(GameObject go)
    {
        foreach (Component c in go.components)
        {
            if (c is Canvas canvas && !canvas.destroyed)
            {
                return canvas;
            }
        }

        return null;
    }

    internal static Canvas? NearestCanvas(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.parent)
        {
            Canvas? found = CanvasOn(t.gameObject);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>True when there is a canvas at or above <paramref name="from"/> and none of those canvases is disabled.</summary>
    internal static bool CanvasesEnabled(Transform from)
    {
        bool any = false;
        for (Transform? t = from; t is not null; t = t.parent)
        {
            Canvas? found = CanvasOn(t.gameObject);
            if (found is not null)
            {
                if (!found.enabled)
                {
                    return false;
                }

                any = true;
            }
        }

        return any;
    }

    internal static Rect ScreenRectOf(Widget widget)
    {
        Rect parent = ParentRectOf(widget.transform, out float scale);
        return widget.Place(parent, scale);
    }

    /// <summary>The rectangle the widgets on <paramref name="own"/> are placed in, and the scale of their canvas.</summary>
    private static Rect ParentRectOf(Transform own, out float scale)
    {
        Canvas? canvas = CanvasOn(own.gameObject);
        if (canvas is not null)
        {
            scale = canvas.scaleFactor;
            return ScreenRect;
        }

        for (Transform? t = own.parent; t is not null; t = t.parent)
        {
            Widget? parentWidget = FirstWidgetOn(t.gameObject);
            if (parentWidget is not null)
            {
                Rect outer = ParentRectOf(t, out scale);
                return parentWidget.Place(outer, scale);
            }

            canvas = CanvasOn(t.gameObject);
            if (canvas is not null)
            {
                scale = canvas.scaleFactor;
                return ScreenRect;
            }
        }

        scale = 1f;
        return ScreenRect;
    }

    private static Widget? FirstWidgetOn(GameObject go)
    {
        foreach (Component c in go.components)
        {
            if (c is Widget w && !w.destroyed)
            {
                return w;
            }
        }

        return null;
    }

    private static void CollectObject(GameObject go, List<Widget> into)
    {
        if (!go.activeSelf || go.destroyed)
        {
            return;
        }

        Canvas? canvas = CanvasOn(go);
        if (canvas is not null && !canvas.enabled)
        {
            return;
        }

        foreach (Component c in go.components)
        {
            if (c is Widget w && w.enabled && !w.destroyed)
            {
                into.Add(w);
            }
        }

        foreach (Transform child in go.transform.children)
        {
            CollectObject(child.gameObject, into);
        }
    }

    private static Widget? RaycastObject(GameObject go, Rect parent, float scale, Vec2 point)
    {
        if (!go.activeSelf || go.destroyed)
        {
            return null;
        }

        Canvas? canvas = CanvasOn(go);
        if (canvas is not null)
        {
            if (!canvas.enabled)
            {
                return null;
            }

            parent = ScreenRect;
            scale = canvas.scaleFactor;
        }

        Widget? first = FirstWidgetOn(go);
        Rect inner = first is not null ? first.Place(parent, scale) : parent;
        List<Transform> children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Widget? hit = RaycastObject(children[i].gameObject, inner, scale, point);
            if (hit is not null)
            {
                return hit;
            }
        }

        List<Component> components = go.components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Widget w && w.enabled && !w.destroyed && w.raycastTarget && w.Place(parent, scale).Contains(point))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>The active, enabled root canvases, by sorting order; equal orders keep the order the canvases were made.</summary>
    private static void SortRootCanvases()
    {
        sortedRoots.Clear();
        IReadOnlyList<Canvas> all = Canvas.all;
        for (int i = 0; i < all.Count; i++)
        {
            Canvas canvas = all[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas)
            {
                continue;
            }

            // Insertion keeps equal orders stable; there are only a handful of canvases.
            int at = sortedRoots.Count;
            while (at > 0 && sortedRoots[at - 1].sortingOrder > canvas.sortingOrder)
            {
                at--;
            }

            sortedRoots.Insert(at, canvas);
        }
    }
}
