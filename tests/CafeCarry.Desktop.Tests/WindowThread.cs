using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace CafeCarry.Desktop.Tests;

/// <summary>
/// The one thread the window tests open and close their windows on, alive until the test process ends. Closing a
/// window unloads the system's GL driver; now and then the test process died of a jump into unmapped code on one of
/// the runner's pool threads, the mark of a thread that had held a GL context calling into the unloaded driver (its
/// per-thread teardown as the pool retires it). Keeping every context on one thread that never exits takes that away.
/// The game has one window on its main thread for its whole life.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<(Action Body, TaskCompletionSource Done)> work = new();

    static WindowThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var (body, done) in work.GetConsumingEnumerable())
            {
                try { body(); done.SetResult(); }
                catch (Exception e) { done.SetException(e); }
            }
        }) { IsBackground = true, Name = "window tests" };
        thread.Start();
    }

    /// <summary>Runs <paramref name="body"/> on the window thread and waits; what it throws (a failed assertion) is thrown here.</summary>
    public static void Run(Action body)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add((body, done));
        try { done.Task.Wait(); }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1) { ExceptionDispatchInfo.Capture(e.InnerException!).Throw(); }
    }
}
