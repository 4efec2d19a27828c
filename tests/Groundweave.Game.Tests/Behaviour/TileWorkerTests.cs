/*
 * Checks that TileWorker.Start runs each stage on a named background thread of its own, and that
 * Stop wakes a stage waiting on its token, waits for its thread to end and reports it as stopped,
 * not succeeded.
 */
namespace Groundweave.Game.Tests;

public sealed class TileWorkerTests
{
    [Fact]
    public void Start_StagesOneAfterAnother_EachRunsOnAThreadOfItsOwnThatEndsWithIt()
    {
        var ranOn = new Thread?[3];
        var background = new bool[3];
        var workers = new TileWorker[3];
        for (int i = 0; i < workers.Length; i++)
        {
            // Copied on each pass because the lambda runs on another thread and would otherwise
            // share i, which may have moved on by then.
            int stage = i;
            workers[i] = TileWorker.Start($"stage {i}", _ =>
            {
                ranOn[stage] = Thread.CurrentThread;
                background[stage] = Thread.CurrentThread.IsBackground;
            });
            Assert.True(workers[i].Thread.Join(TimeSpan.FromSeconds(10)), $"Stage {i} did not end.");
            Assert.True(workers[i].Succeeded);
        }

        for (int i = 0; i < workers.Length; i++)
        {
            Assert.Same(workers[i].Thread, ranOn[i]);
            Assert.Equal($"Groundweave stage {i}", workers[i].Thread.Name);
            Assert.True(background[i]);
        }

        Assert.Equal(3, ranOn.Distinct().Count());
    }

    [Fact]
    public void Stop_StageWaitingOnItsToken_EndsItsThreadAndMarksItStopped()
    {
        // The stage would wait 30 seconds but Stop gets 10, so Stop can return true here only if
        // cancelling the token ends the wait early.
        TileWorker worker = TileWorker.Start("waiting", cancel => cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(30)));

        Assert.True(worker.Stop(TimeSpan.FromSeconds(10)));
        Assert.False(worker.Thread.IsAlive);
        Assert.True(worker.IsDone);
        Assert.True(worker.Stopped);
        Assert.False(worker.Succeeded);
    }
}
