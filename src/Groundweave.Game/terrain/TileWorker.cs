namespace Groundweave.Game;

/// <summary>One stage of a tile's update on its own thread: started by the main thread, polled once per frame, stoppable.</summary>
/// <remarks>
/// NOTE: <see cref="IsDone"/> is written last by the worker with release semantics and read by the main thread with
/// acquire semantics, so once it reads true every write the stage made is visible. The main thread must not touch the
/// stage's inputs or outputs before that. A stopped or failed stage's outputs are never applied.
/// </remarks>
internal sealed class TileWorker
{
    private readonly CancellationTokenSource stop = new();
    private readonly string stage;
    private readonly int epoch;
    private int done;

    private TileWorker(string stage, Thread thread)
    {
        this.stage = stage;
        Thread = thread;
        epoch = Groundweave.WorkerEpoch;
    }

    public Thread Thread { get; }

    /// <summary>What ran: the stage's name, for log lines.</summary>
    public string Name => stage;

    /// <summary>Checked by the stage once per row; set by <see cref="Stop"/>.</summary>
    public CancellationToken Cancellation => stop.Token;

    /// <summary>The stage returned, threw or noticed a stop request; its writes are visible to the reader.</summary>
    public bool IsDone => Volatile.Read(ref done) != 0;

    /// <summary>Seconds the stage's body ran, read only after <see cref="IsDone"/>.</summary>
    public double Seconds { get; private set; }

    /// <summary>The exception the stage threw, read only after <see cref="IsDone"/>.</summary>
    public Exception? Error { get; private set; }

    /// <summary>A stop was requested, or the workers were abandoned since the start; whatever the stage produced is thrown away.</summary>
    public bool Stopped => stop.IsCancellationRequested || Groundweave.WorkerEpoch != epoch;

    /// <summary>Whether the stage ran to its end without throwing and without a stop request.</summary>
    public bool Succeeded => IsDone && Error is null && !Stopped;

    /// <summary>Starts <paramref name="body"/> on a background thread of its own, without waiting for a thread to start.</summary>
    /// <remarks>
    /// NOTE: starting a thread waits until the system has scheduled it, which on a busy machine took the main thread 1–36 ms
    /// per stage. So a thread is always started ahead and parked: a stage takes the parked one, and that thread, before it
    /// runs the stage, starts and parks its successor, so the wait falls on a worker. Each stage still ends its own thread.
    /// </remarks>
    public static TileWorker Start(string stage, Action<CancellationToken> body)
    {
        ParkedThread runner = ParkedThread.Take();
        runner.Thread.Name = "Groundweave " + stage;
        var worker = new TileWorker(stage, runner.Thread);
        runner.Run(() =>
        {
            ParkedThread.Refill();
            worker.Run(body);
        });
        return worker;
    }

    /// <summary>Asks the stage to stop at its next row and waits up to <paramref name="timeout"/> for it.</summary>
    /// <returns>True when the thread has ended.</returns>
    public bool Stop(TimeSpan timeout)
    {
        stop.Cancel();
        return Thread.Join(timeout);
    }

    private void Run(Action<CancellationToken> body)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            body(stop.Token);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // A stop request that surfaced as an exception is an ordinary stop.
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            // A row loop split across cores wraps what one row threw; the row's own stack is the useful one.
            Error = e.InnerExceptions[0];
        }
        catch (Exception e)
        {
            Error = e;
        }
        finally
        {
            Seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
            Volatile.Write(ref done, 1);
        }
    }

    /// <summary>A started background thread waiting for the one piece of work it will run before it ends.</summary>
    private sealed class ParkedThread
    {
        private static readonly object gate = new();
        private static ParkedThread? next;
        private readonly ManualResetEventSlim go = new();
        private Action? work;

        private ParkedThread()
        {
            Thread = new Thread(Wait) { IsBackground = true };
        }

        public Thread Thread { get; }

        /// <summary>The parked thread, or a new one started now when none is parked (the first stage of a process).</summary>
        public static ParkedThread Take()
        {
            lock (gate)
            {
                ParkedThread? parked = next;
                next = null;
                return parked ?? StartNew();
            }
        }

        /// <summary>Parks a new thread for the next stage unless one is parked already; called on a worker.</summary>
        public static void Refill()
        {
            ParkedThread fresh;
            lock (gate)
            {
                if (next is not null)
                {
                    return;
                }

                fresh = StartNew();
                next = fresh;
            }
        }

        public void Run(Action action)
        {
            work = action;
            go.Set();
        }

        private static ParkedThread StartNew()
        {
            var parked = new ParkedThread();
            parked.Thread.Start();
            return parked;
        }

        private void Wait()
        {
            go.Wait();
            go.Dispose();
            work!();
        }
    }
}
