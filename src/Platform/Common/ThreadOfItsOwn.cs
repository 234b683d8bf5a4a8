namespace Brakmoor.Platform;

/// <summary>
/// Start-up work on a thread that ends with it. The shared buffer pool keeps what it lends a thread for as
/// long as the thread lives, and no collection comes to trim it once frames allocate nothing: reading a
/// content file borrows buffers as large as the file, which go with the thread instead of staying lent.
/// </summary>
public static class ThreadOfItsOwn
{
    private static readonly Queue<Action> waiting = new();
    private static readonly Lock gate = new();
    private static int takers;

    /// <summary>How many threads at most take the queued work (<see cref="Queue{T}"/>) side by side.</summary>
    public static int MostTakers { get; } = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    /// <summary>Starts <paramref name="work"/> on a new background thread; the task ends with its result or its exception.</summary>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => Finish(done, work)) { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// Queues <paramref name="work"/>, which must wait for no other queued work, for one of a few threads of
    /// their own (<see cref="MostTakers"/>) that take the queue in turn and end once it is empty; the task
    /// ends with its result or its exception. Starting a thread waits until it runs, which takes a while on
    /// cores all busy with the start (the art is painted on every one meanwhile): a few threads for the
    /// start's many files, in place of one each, spend that wait a few times only.
    /// </summary>
    public static Task<T> Queue<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        bool another;
        lock (gate)
        {
            waiting.Enqueue(() =>
            {
                Thread.CurrentThread.Name = name;
                Finish(done, work);
            });
            another = takers < MostTakers;
            if (another) takers++;
        }
        if (another) new Thread(Take) { IsBackground = true }.Start();
        return done.Task;
    }

    private static void Take()
    {
        while (true)
        {
            Action? next;
            lock (gate)
            {
                if (!waiting.TryDequeue(out next))
                {
                    takers--;
                    return;
                }
            }
            next();
        }
    }

    private static void Finish<T>(TaskCompletionSource<T> done, Func<T> work)
    {
        try { done.SetResult(work()); }
        catch (Exception e) { done.SetException(e); }
    }
}
