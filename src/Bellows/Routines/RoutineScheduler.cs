/*
 * Runs iterator-based routines, each held in a slot that records what it is waiting for. Start
 * steps a routine straight away; Step advances the enumerator and hands the yielded value to
 * Classify, which stores the wait through SetWait or WaitOn. The three Resume methods scan the
 * slots for waits that are over and step those routines. Finish frees the slot, stops a nested
 * child and may step the routine that waited on this one. User code run by a step can start or
 * stop routines, so slots are found again by index and checked by generation afterwards.
 */
using System.Collections;

namespace Bellows;

/// <summary>
/// Steps routines in the phases of the frame. Slots live in one array reused through a free list, so
/// stepping allocates nothing; a slot's generation changes whenever it is freed.
/// </summary>
internal sealed class RoutineScheduler
{
    // Waits are measured against a clock built from float frame times; this keeps an exact stepped
    // clock (three steps of 0.1 s) from missing a 0.3 s wait by a rounding hair.
    private const double TimeEpsilon = 1e-5;

    /// <summary>
    /// ResumeEndOfFrame handles EndOfFrame and ResumeFixed handles FixedUpdate; ResumeFrame handles
    /// the others. A Routine wait can also be ended directly by Finish.
    /// </summary>
    private enum WaitKind : byte
    {
        NextFrame,
        Seconds,
        Realtime,
        EndOfFrame,
        FixedUpdate,
        Routine,
        Custom,
    }

    private struct Slot
    {
        public IEnumerator? Enumerator;
        public Behaviour? Owner;
        /// <summary>
        /// Set by Start and left as it is by Finish, so a handle is live only when both Running and
        /// the generation match.
        /// </summary>
        public int Generation;
        public bool Running;
        public WaitKind Wait;
        /// <summary>
        /// The first frame on which the slot may resume, except for FixedUpdate, where it holds the
        /// fixed step count at the time of the yield.
        /// </summary>
        public int Frame;
        /// <summary>
        /// End time of a Seconds or Realtime wait, on the scaled or the real clock respectively.
        /// </summary>
        public double Until;
        public int ChildIndex;
        public int ChildGeneration;
        /// <summary>
        /// True when the child was yielded as an enumerator and so must stop with this routine;
        /// false for a yielded handle, whose routine goes on without its waiter.
        /// </summary>
        public bool OwnsChild;
        public YieldInstruction? Custom;
        /// <summary>
        /// The routine to step when this one completes, or -1 for none. There is room for one
        /// waiter; if several yield the same handle, the last is stored and the others are found by
        /// ResumeFrame once the child has ended.
        /// </summary>
        public int WaiterIndex;
        public int WaiterGeneration;
    }

    private readonly World _world;
    private Slot[] _slots = new Slot[32];
    private int[] _free = new int[32];
    private int _freeCount;
    /// <summary>
    /// Slots from here up have not been used yet. It does not shrink, so it bounds the scans and
    /// the handle range check.
    /// </summary>
    private int _high;
    // Shared by every world, so a handle kept from an earlier world can never match a slot of this one.
    private static int s_nextGeneration;
    private bool _inEndOfFrame;

    public RoutineScheduler(World world) => _world = world;

    public int RunningCount { get; private set; }

    public Routine Start(Behaviour owner, IEnumerator enumerator)
    {
        int index = Allocate();
        int generation = Interlocked.Increment(ref s_nextGeneration);
        // Zero marks an invalid handle, so it is skipped if the counter wraps round to it.
        if (generation == 0) generation = Interlocked.Increment(ref s_nextGeneration);
        _slots[index] = new Slot { Enumerator = enumerator, Owner = owner, Generation = generation, Running = true, WaiterIndex = -1 };
        owner.RoutineCount++;
        RunningCount++;
        // The first step runs before Start returns, so the returned handle may already refer to a
        // finished routine.
        Step(index);
        return new Routine(index, generation);
    }

    public bool IsRunning(Routine handle)
        => handle.Index >= 0 && handle.Index < _high && _slots[handle.Index].Running && _slots[handle.Index].Generation == handle.Generation;

    public void Stop(Routine handle)
    {
        if (IsRunning(handle)) Finish(handle.Index, completed: false);
    }

    public void StopAll(Behaviour owner)
    {
        // Finish lowers RoutineCount, for nested children too, so the scan ends as soon as the
        // owner has nothing left running.
        for (int i = 0; i < _high && owner.RoutineCount > 0; i++)
        {
            if (_slots[i].Running && _slots[i].Owner == owner) Finish(i, completed: false);
        }
    }

    /// <summary>Resumes the routines waiting for the next frame, a timed wait, another routine or a custom wait.</summary>
    public void ResumeFrame()
    {
        var time = _world.Time;
        int frame = time.frameCount;
        double now = time.timeAsDouble;
        double real = time.realtimeSinceStartup;
        // Slots opened during the pass lie beyond this bound and are not visited until the next
        // one.
        int n = _high;
        for (int i = 0; i < n; i++)
        {
            // The reference is taken afresh on each turn because a step can start routines and
            // make Allocate replace the array.
            ref var s = ref _slots[i];
            if (!s.Running) continue;
            bool due = s.Wait switch
            {
                WaitKind.NextFrame => frame >= s.Frame,
                WaitKind.Seconds => frame >= s.Frame && now + TimeEpsilon >= s.Until,
                WaitKind.Realtime => frame >= s.Frame && real + TimeEpsilon >= s.Until,
                WaitKind.Routine => !ChildRunning(in s),
                WaitKind.Custom => frame >= s.Frame && !PollCustom(i),
                _ => false,
            };
            if (due) Step(i);
        }
    }

    public void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        int frame = _world.Time.frameCount;
        int n = _high;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            if (s.Running && s.Wait == WaitKind.EndOfFrame && frame >= s.Frame) Step(i);
        }
        _inEndOfFrame = false;
    }

    public void ResumeFixed()
    {
        // A routine that yields at step count 7 resumes once the count is 8, however many frames
        // pass in between.
        int step = _world.Time.FixedStepCount;
        int n = _high;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            if (s.Running && s.Wait == WaitKind.FixedUpdate && step > s.Frame) Step(i);
        }
    }

    private bool ChildRunning(in Slot s)
        => _slots[s.ChildIndex].Running && _slots[s.ChildIndex].Generation == s.ChildGeneration;

    private bool PollCustom(int index)
    {
        var custom = _slots[index].Custom!;
        try
        {
            return custom.KeepWaiting;
        }
        catch (Exception e)
        {
            var owner = _slots[index].Owner!;
            World.Report(e, owner, "routine wait");
            Finish(index, completed: false);
            // Reporting "still waiting" keeps ResumeFrame from stepping the slot that was just
            // finished.
            return true;
        }
    }

    private void Step(int index)
    {
        var enumerator = _slots[index].Enumerator!;
        int generation = _slots[index].Generation;
        bool more;
        try
        {
            more = enumerator.MoveNext();
        }
        catch (Exception e)
        {
            World.Report(e, _slots[index].Owner!, "routine");
            // The routine may have stopped itself before throwing, and its slot may already belong
            // to another, so only a slot with the same generation is finished.
            if (_slots[index].Generation == generation && _slots[index].Running) Finish(index, completed: false);
            return;
        }
        // The step may have stopped its own routine (or its owner went away).
        if (_slots[index].Generation != generation || !_slots[index].Running) return;
        if (!more)
        {
            Finish(index, completed: true);
            return;
        }
        Classify(index, enumerator.Current);
    }

    private void Classify(int index, object? yielded)
    {
        var time = _world.Time;
        int frame = time.frameCount;
        switch (yielded)
        {
            case null:
                // The frame + 1 used here and for timed waits means a resumed routine is not
                // picked up again in the same frame; WaitForSeconds(0) therefore still waits one
                // frame.
                SetWait(index, WaitKind.NextFrame, frame + 1, 0);
                break;
            case WaitForSeconds w:
                SetWait(index, WaitKind.Seconds, frame + 1, time.timeAsDouble + w.seconds);
                break;
            case WaitForSecondsRealtime w:
                SetWait(index, WaitKind.Realtime, frame + 1, time.realtimeSinceStartup + w.waitTime);
                break;
            case WaitForEndOfFrame:
                // A yield made earlier in frame 10 resumes at the end of frame 10. One made during
                // the end-of-frame pass waits for frame 11, or the same pass could reach the slot
                // again and step it twice.
                SetWait(index, WaitKind.EndOfFrame, _inEndOfFrame ? frame + 1 : frame, 0);
                break;
            case WaitForFixedUpdate:
                SetWait(index, WaitKind.FixedUpdate, time.FixedStepCount, 0);
                break;
            case IEnumerator child:
            {
                var owner = _slots[index].Owner!;
                int generation = _slots[index].Generation;
                var handle = Start(owner, child);
                // The child's first step runs inside Start and can stop this routine, in which
                // case the slot must not be given a wait.
                if (_slots[index].Generation != generation || !_slots[index].Running) return;
                WaitOn(index, handle, ownsChild: true);
                break;
            }
            case Routine handle:
                WaitOn(index, handle, ownsChild: false);
                break;
            case YieldInstruction custom:
                SetWait(index, WaitKind.Custom, frame + 1, 0);
                // Must follow SetWait, which clears Custom.
                _slots[index].Custom = custom;
                break;
            default:
                // A value of an unrecognised type, such as a number, counts as a wait of one
                // frame.
                SetWait(index, WaitKind.NextFrame, frame + 1, 0);
                break;
        }
    }

    private void SetWait(int index, WaitKind kind, int frame, double until)
    {
        ref var s = ref _slots[index];
        s.Wait = kind;
        s.Frame = frame;
        s.Until = until;
        s.Custom = null;
        s.OwnsChild = false;
    }

    private void WaitOn(int index, Routine child, bool ownsChild)
    {
        ref var s = ref _slots[index];
        s.Wait = WaitKind.Routine;
        s.ChildIndex = child.Index;
        s.ChildGeneration = child.Generation;
        s.OwnsChild = ownsChild && child.IsValid;
        s.Custom = null;
        // A child that finished within its first step gets no waiter; ResumeFrame then sees it is
        // not running and resumes this slot.
        if (IsRunning(child))
        {
            ref var c = ref _slots[child.Index];
            c.WaiterIndex = index;
            c.WaiterGeneration = s.Generation;
        }
        if (!child.IsValid)
        {
            // Nothing to wait for: carry on next frame.
            s.Wait = WaitKind.NextFrame;
            s.Frame = _world.Time.frameCount + 1;
        }
    }

    private void Finish(int index, bool completed)
    {
        ref var s = ref _slots[index];
        if (!s.Running) return;
        var owner = s.Owner;
        bool ownsChild = s.Wait == WaitKind.Routine && s.OwnsChild;
        // What is needed later is copied out first, since the slot is cleared and put on the free
        // list before any other routine is stopped or stepped, and may be reused by then.
        int childIndex = s.ChildIndex, childGeneration = s.ChildGeneration;
        int waiter = s.WaiterIndex, waiterGeneration = s.WaiterGeneration, generation = s.Generation;
        s.Running = false;
        s.Enumerator = null;
        s.Owner = null;
        s.Custom = null;
        if (owner is not null) owner.RoutineCount--;
        RunningCount--;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = index;
        // A nested routine is part of the one that yielded it.
        if (ownsChild) Stop(new Routine(childIndex, childGeneration));
        // A routine that waited on this one carries on at once, in the same phase.
        if (completed && waiter >= 0)
        {
            ref var w = ref _slots[waiter];
            // The waiter may have stopped, moved on to another wait or lost its slot to a new
            // routine, so every part of the link is checked. When this routine was stopped instead
            // of completing, its waiter is left for ResumeFrame.
            if (w.Running && w.Generation == waiterGeneration && w.Wait == WaitKind.Routine && w.ChildIndex == index && w.ChildGeneration == generation)
            {
                Step(waiter);
            }
        }
    }

    private int Allocate()
    {
        if (_freeCount > 0) return _free[--_freeCount];
        if (_high == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }
        return _high++;
    }
}
