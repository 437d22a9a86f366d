using System.Collections;

namespace CafeCarry.Engine;

/// <summary>
/// A resumable routine written as a C# iterator. Yield <c>null</c> to wait one frame, a
/// <see cref="WaitForSeconds"/> to wait game time, another iterator or <see cref="Routine"/> to wait
/// for it, or a <see cref="WaitUntil"/>. Routines resume after the frame's per-frame callbacks.
/// A component that starts the same kind of routine often can hand its old handle back to
/// <see cref="Component.StartRoutine(IEnumerator, Routine?)"/> to have it run again instead of a new one.
/// </summary>
public sealed class Routine
{
    internal Component? owner;
    internal readonly Stack<IEnumerator> frames = new(2);
    internal double resumeAt;
    internal int resumeAfterFrame;
    internal Routine? waitingFor;
    internal Routine? waiter; // the routine that yielded this one, resumed the moment this one ends
    internal WaitUntil? waitUntil;
    internal bool running;
    internal RoutineScheduler? listedIn; // the scheduler whose list holds it, until its list is compacted
    internal int life;                   // counts restarts, so a frame's snapshot does not step a new run twice

    /// <summary>
    /// A handle that has run nothing yet, for <see cref="Component.StartRoutine(IEnumerator, Routine?)"/> to start
    /// routines on later: made while a copy is built, so its first routine allocates nothing in play.
    /// </summary>
    public Routine() { }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning => running;

    public void Stop()
    {
        running = false;
        frames.Clear();
        waitingFor = null;
        waitUntil = null;
        // The waiter is kept: it goes on once it sees this one stopped, also when this handle is started again first.
    }
}

/// <summary>Yield to wait a number of seconds of game time. Instances can be cached and yielded again.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Yield to wait until the condition holds; it is checked once per frame.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) => Condition = condition;
}
