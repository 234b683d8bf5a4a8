namespace Brakmoor.Platform;

/// <summary>
/// Start-up work on a thread that ends with it. The shared buffer pool keeps what it lends a thread for as
/// long as the thread lives, and no collection comes to trim it once frames allocate nothing: reading a
/// content file borrows buffers as large as the file, which go with the thread instead of staying lent.
/// </summary>
public static class ThreadOfItsOwn
{
    /// <summary>Starts <paramref name="work"/> on a new background thread; the task ends with its result or its exception.</summary>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }
}
