/*
 * Checks where widgets land on the screen and in which order they are collected for drawing.
 * Positions are given in canvas units, and the expected rectangles are worked out by hand from
 * anchors, pivot, offset and canvas scale. Each test has its own engine, disposed afterwards.
 */
using Groundweave.Engine.Tests.Helpers;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class WidgetLayoutTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Doubling both sides of 1280 by 720 doubles the scale, while doubling only the height gives
    /// the square root of 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1280, 1440, 1.41421356f)]
    public void ScreenRect_FollowsAnchorsAndScalesWithTheScreen(int width, int height, float scale)
    {
        Screen.SetSize(width, height);
        Canvas canvas = WidgetRig.NewCanvas();

        // A corner button 20 px in from the bottom-right corner.
        Button corner = WidgetRig.AddButton(canvas, "corner", Vec2.zero);
        // With anchor and pivot both in the corner, the right edge sits 20 in and the left edge 20
        // + 100 = 120 in. At 2560 by 1440 that is x = 2320.
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vec2(1f, 0f);
        corner.anchoredPosition = new Vec2(-20f, 20f);
        corner.sizeDelta = new Vec2(100f, 50f);

        // A band over the lower half, inset 20 px left and right, with a bar hanging from its top edge.
        Panel band = WidgetRig.Add<Panel>(canvas, "band", Vec2.zero, new Vec2(-40f, 0f));
        // Anchors that span the parent make sizeDelta an addition to the spanned size, so -40
        // takes 20 off each side.
        band.anchorMin = Vec2.zero;
        band.anchorMax = new Vec2(1f, 0.5f);
        Text bar = WidgetRig.Add<Text>(band, "bar", new Vec2(0f, -10f), new Vec2(200f, 40f));
        // The bar's top is 10 below the band's top edge and its height is 40, so its bottom lies
        // 50 below that edge.
        bar.anchorMin = bar.anchorMax = bar.pivot = new Vec2(0.5f, 1f);

        Assert.Equal(scale, canvas.scaleFactor, 4);
        AssertRect(new Rect(width - 120f * scale, 20f * scale, 100f * scale, 50f * scale), corner.GetScreenRect());
        AssertRect(new Rect(20f * scale, 0f, width - 40f * scale, height * 0.5f), band.GetScreenRect());
        AssertRect(new Rect(width * 0.5f - 100f * scale, height * 0.5f - 50f * scale, 200f * scale, 40f * scale), bar.GetScreenRect());
        Assert.Equal(24f * scale, bar.scaledFontSize, 3);
    }

    [Fact]
    public void Collect_ListsVisibleWidgetsBackToFront()
    {
        Canvas top = WidgetRig.NewCanvas("top", sortingOrder: 5);
        Canvas bottom = WidgetRig.NewCanvas("bottom", sortingOrder: 0);
        Panel back = WidgetRig.Add<Panel>(bottom, "back", new Vec2(100f, 100f), new Vec2(50f, 50f));
        Text child = WidgetRig.Add<Text>(back, "child", Vec2.zero, new Vec2(10f, 10f));
        Panel hidden = WidgetRig.Add<Panel>(bottom, "hidden", Vec2.zero, new Vec2(10f, 10f));
        Button front = WidgetRig.AddButton(bottom, "front", Vec2.zero);
        Button above = WidgetRig.AddButton(top, "above", Vec2.zero);
        hidden.gameObject.SetActive(false);

        var drawn = new List<Widget>();
        WidgetTree.Collect(drawn);

        // The lower canvas comes first although it was made second. Within it, a child follows its
        // parent directly, before the next sibling, and the inactive panel is left out.
        Assert.Equal(new Widget[] { back, child, front, above }, drawn);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
