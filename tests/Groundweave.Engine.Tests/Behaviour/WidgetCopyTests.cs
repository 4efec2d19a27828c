/*
 * Checks that instantiating a canvas copies its button together with the listeners already
 * attached, and that the two listener lists are separate afterwards. The template is disabled so
 * that only the copy can answer the finger.
 */
using Groundweave.Engine.Tests.Helpers;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class WidgetCopyTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void CopiedCanvas_TakesInputWithTheTemplatesListeners_WithoutSharingThem()
    {
        Canvas template = WidgetRig.NewCanvas("menu");
        Button original = WidgetRig.AddButton(template, "start", new Vec2(300f, 300f));
        int clicks = 0;
        original.onClick.AddListener(() => clicks++);
        template.enabled = false;

        Canvas copy = EngineObject.Instantiate(template);
        copy.enabled = true;
        Button copied = copy.GetComponentInChildren<Button>()!;
        copied.onClick.AddListener(() => clicks += 10);
        WidgetRig.HoldFinger(host.Input, 0, 2, 2, new Vec2(300f, 300f));
        host.Step(4);

        // The copied listener adds 1 and the copy's own adds 10. The template's count staying at 1
        // shows the second was not added there.
        Assert.Equal(11, clicks);
        Assert.Equal(1, original.onClick.listenerCount);
        Assert.Contains(copy, Canvas.all);
    }
}
