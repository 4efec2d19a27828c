/*
 * Checks that a UIEvent call survives listeners that throw or that change the listener list while
 * it runs. Listeners append to a local list, so the tests compare their order as well as their
 * number.
 */
namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class UIEventRobustnessTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ThrowingListener_IsLoggedAndTheOthersStillRun()
    {
        var clicked = new UIEvent();
        var calls = new List<string>();
        clicked.AddListener(() => calls.Add("a"));
        clicked.AddListener(() => throw new InvalidOperationException("listener broke"));
        clicked.AddListener(() => calls.Add("c"));

        clicked.Invoke();

        Assert.Equal(new[] { "a", "c" }, calls);
        Assert.True(Log.Contains("listener broke"));
    }

    [Fact]
    public void ListenerThatRemovesItself_DoesNotDisturbTheCallInProgress()
    {
        var changed = new UIEvent<int>();
        var calls = new List<string>();
        Action<int>? once = null;
        once = v =>
        {
            calls.Add("once " + v);
            changed.RemoveListener(once!);
            // The nested call runs to its end before the outer one goes on, so "always 2" comes
            // before "always 1". The outer call must still reach the second listener.
            changed.Invoke(v + 1);
        };
        changed.AddListener(once);
        changed.AddListener(v => calls.Add("always " + v));

        changed.Invoke(1);

        Assert.Equal(new[] { "once 1", "always 2", "always 1" }, calls);
    }
}
