using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Builds the loading covers and the small corner indicator of the landscape's progress.</summary>
public static class LoadingPanel
{
    /// <summary>A full-screen cover with a title, a line of what comes, and the landscape's progress; shown from the start.</summary>
    public static LoadingCover Cover(string title, string subtitle)
    {
        GameObject root = WidgetKit.Canvas("Loading cover", sortingOrder: 20);
        Transform r = root.transform;
        Panel back = WidgetKit.Panel(r, "Cover", WidgetKit.Centre, Vec2.zero, Vec2.zero, new Rgba(0.05f, 0.06f, 0.08f, 1f), 0f);
        back.Stretch();
        WidgetKit.Label(r, "Loading title", title, WidgetKit.Centre, new Vec2(0f, 70f), new Vec2(700f, 70f), 54f, TextAnchor.MiddleCenter, bold: true);
        WidgetKit.Label(r, "Loading subtitle", subtitle, WidgetKit.Centre, new Vec2(0f, 18f), new Vec2(700f, 34f), 22f, TextAnchor.MiddleCenter,
            color: new Rgba(0.78f, 0.8f, 0.85f, 1f));
        Slider bar = WidgetKit.Slider(r, "Loading bar", WidgetKit.Centre, new Vec2(0f, -36f), new Vec2(420f, 18f), min: 0f, max: 100f, value: 0f, color: WidgetKit.Go);
        bar.interactable = true;
        bar.raycastTarget = false;
        Text figures = WidgetKit.Label(r, "Loading text", "0%", WidgetKit.Centre, new Vec2(0f, -72f), new Vec2(420f, 30f), 20f, TextAnchor.MiddleCenter);

        LoadingCover cover = root.AddComponent<LoadingCover>();
        cover.cover = root;
        cover.progressBar = bar;
        cover.progressText = figures;
        return cover;
    }

    /// <summary>A small progress line in a corner, shown while tiles are rebuilt and hidden a few seconds after they are done.</summary>
    public static ProgressBar CornerIndicator(Vec2 anchor, Vec2 position)
    {
        GameObject canvasObject = WidgetKit.Canvas("Landscape progress", sortingOrder: 5);
        Transform p = WidgetKit.Panel(canvasObject.transform, "Progress panel", anchor, position, new Vec2(230f, 40f), WidgetKit.Shade, 8f).transform;
        WidgetKit.Label(p, "Progress title", "Land", WidgetKit.TopLeft, new Vec2(10f, -4f), new Vec2(60f, 18f), 13f, bold: true);
        Text figures = WidgetKit.Label(p, "Progress text", "0% (0.00 s)", WidgetKit.TopRight, new Vec2(-10f, -4f), new Vec2(150f, 18f), 13f,
            TextAnchor.MiddleRight);
        Slider bar = WidgetKit.Slider(p, "Progress bar", WidgetKit.BottomCentre, new Vec2(0f, 7f), new Vec2(210f, 7f), min: 0f, max: 100f, value: 0f, color: WidgetKit.Go);
        bar.interactable = true;
        bar.raycastTarget = false;
        ProgressBar progress = canvasObject.AddComponent<ProgressBar>();
        progress.progressBar = bar;
        progress.progressText = figures;
        return progress;
    }
}
