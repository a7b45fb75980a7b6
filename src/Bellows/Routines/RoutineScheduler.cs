using System.Collections;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bellows;

/// <summary>
/// Steps routines in the phases of the frame. Slots live in arrays reused through a free list, so
/// stepping allocates nothing; a slot's generation changes whenever it is reused.
/// What the frame's scan reads is kept apart from the rest: one int per slot saying from which frame
/// its wait can end (<see cref="_due"/>), and a 16-byte entry with the enumerator and the
/// generation (<see cref="_hot"/>); deadlines are in <see cref="_until"/>. A routine waiting for the next frame costs the scan one test of
/// its due frame; waits with a test of their own are marked in that same int, and the rest of a
/// slot is in <see cref="_slots"/>.
/// </summary>
internal sealed class RoutineScheduler
{
    // Waits are measured against a clock built from float frame times; this keeps an exact stepped
    // clock (three steps of 0.1 s) from missing a 0.3 s wait by a rounding hair.
    private const double TimeEpsilon = 1e-5;

    // Not waiting in the frame phase: never due there.
    private const int Never = int.MaxValue;

    // The frame-due table holds, for a slot waiting in the frame phase, the frame from which it is due:
    // as it is for a plain next-frame wait, which needs no other test, and complemented (so negative)
    // for a wait with a test of its own, which the scan makes only once that frame is reached.

    private enum WaitKind : byte
    {
        None,
        /// <summary>Next frame or scaled seconds: due once the frame is reached and the scaled clock passes <see cref="_until"/>.</summary>
        Timed,
        Realtime,
        EndOfFrame,
        FixedUpdate,
        Routine,
        Custom,
    }

    private struct Hot
    {
        public IEnumerator? Enumerator;
        public int Generation;
        public WaitKind Wait;
    }

    private struct Slot
    {
        public Behaviour? Owner;
        public int Frame;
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
    private int[] _due = new int[32];
    private Hot[] _hot = new Hot[32];
    // Deadlines of timed and real-time waits, apart from the entry so a plain next-frame scan reads 16 bytes a slot.
    private double[] _until = new double[32];
    private Slot[] _slots = new Slot[32];
    private int[] _free = new int[32];
    private int _freeCount;
    private int _high;
    private int _endOfFrameWaits;
    private int _fixedWaits;
    // Shared by every world, so a handle kept from an earlier world can never match a slot of this one.
    private static int s_nextGeneration;
    private bool _inEndOfFrame;

    public RoutineScheduler(World world) => _world = world;

    public int RunningCount { get; private set; }

    public Routine Start(Behaviour owner, IEnumerator enumerator)
    {
        int index = Allocate();
        int generation = Interlocked.Increment(ref s_nextGeneration);
        if (generation == 0) generation = Interlocked.Increment(ref s_nextGeneration);
        _hot[index] = new Hot { Enumerator = enumerator, Generation = generation, Wait = WaitKind.None };
        _due[index] = Never;
        _slots[index] = new Slot { Owner = owner, WaiterIndex = -1 };
        owner.RoutineCount++;
        RunningCount++;
        _startedOrEnded = true;
        Step(index);
        return new Routine(index, generation);
    }

    private bool Running(int index, int generation)
    {
        ref var h = ref _hot[index];
        return h.Generation == generation && h.Enumerator is not null;
    }

    public bool IsRunning(Routine handle)
        => handle.Index >= 0 && handle.Index < _high && Running(handle.Index, handle.Generation);

    public void Stop(Routine handle)
    {
        if (IsRunning(handle)) Finish(handle.Index, completed: false);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _high && owner.RoutineCount > 0; i++)
        {
            if (_hot[i].Enumerator is not null && _slots[i].Owner == owner) Finish(i, completed: false);
        }
    }

    /// <summary>Resumes the routines waiting for the next frame, a timed wait, another routine or a custom wait.</summary>
    public void ResumeFrame()
    {
        var time = _world.Time;
        int frame = time.frameCount;
        _scanNow = time.timeAsDouble + TimeEpsilon;
        int n = _high;
        _scanAt = 0;
        // One guard around the whole scan: a routine that throws is reported and ended, and the scan
        // carries on with the next slot. The scan is a method of its own, outside the guarded region,
        // so its index stays in a register.
        while (_scanAt < n)
        {
            try
            {
                ScanFrame(n, frame);
            }
            catch (Exception e)
            {
                Failed(_scanAt, e);
                _scanAt++;
            }
        }
    }

    // The scaled clock of the frame's scan. A field rather than a local: a double is not kept in a
    // register across the calls of the loop, and a spilled local would chain one iteration to the next.
    private double _scanNow;

    // The slot the frame's scan is stepping, where it resumes after a failing step.
    private int _scanAt;

    // Cleared before each step of the scan and set by every start and end of a routine. A step that
    // leaves it clear cannot have moved the arrays or ended its own routine, so the scan need not
    // find the slot again.
    private bool _startedOrEnded;

    /// <summary>Steps the due routines in slots from <see cref="_scanAt"/> to <paramref name="n"/>, leaving in it the slot being stepped.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ScanFrame(int n, int frame)
    {
        Debug.Assert(n <= _high && _high <= _due.Length && _high <= _hot.Length);
        // The arrays never shrink, and i < n <= _high, so the reads need no bounds check. They grow
        // only when a routine starts, so the scan takes them again only after a step that started or
        // ended one, or after a call that can run callers' code.
        ref int due0 = ref MemoryMarshal.GetArrayDataReference(_due);
        ref Hot hot0 = ref MemoryMarshal.GetArrayDataReference(_hot);
        for (nint i = _scanAt; i < n; i++)
        {
            int due = Unsafe.Add(ref due0, i);
            if (due > frame) continue;
            if (due < 0)
            {
                // A wait with a test of its own: a deadline, the real clock, another routine or a custom wait.
                if (frame < ~due) continue;
                if (Unsafe.Add(ref hot0, i).Wait == WaitKind.Timed)
                {
                    if (_scanNow < _until[i]) continue;
                }
                else
                {
                    bool ready = RareDue((int)i, frame);
                    due0 = ref MemoryMarshal.GetArrayDataReference(_due);
                    hot0 = ref MemoryMarshal.GetArrayDataReference(_hot);
                    if (!ready) continue;
                }
            }
            _scanAt = (int)i;
            ref var h = ref Unsafe.Add(ref hot0, i);
            var enumerator = h.Enumerator!;
            // Nested steps put it back, so after the step it still names this routine.
            _failingGeneration = h.Generation;
            _startedOrEnded = false;
            if (!enumerator.MoveNext())
            {
                if (!_startedOrEnded || Running((int)i, _failingGeneration)) Finish((int)i, completed: true);
                due0 = ref MemoryMarshal.GetArrayDataReference(_due);
                hot0 = ref MemoryMarshal.GetArrayDataReference(_hot);
                continue;
            }
            object? yielded = enumerator.Current;
            if (_startedOrEnded)
            {
                // Routines started or ended during the step: the arrays may have grown, and this
                // routine may have been stopped or its owner gone, so the slot is found again.
                due0 = ref MemoryMarshal.GetArrayDataReference(_due);
                hot0 = ref MemoryMarshal.GetArrayDataReference(_hot);
                if (!Running((int)i, _failingGeneration)) continue;
            }
            // A step leaves its own routine's due frame as it was while the routine runs on, so it is
            // read again rather than kept across the step.
            ref int dueNow = ref Unsafe.Add(ref due0, i);
            if (yielded is null)
            {
                // Next frame again. The scan has passed this slot, so a due frame already behind
                // holds for the next one: a plain next-frame wait stays as it is (its slot is still
                // this routine's, and only the routine's own yield changes its wait), and a
                // deadline that ended here is cleared.
                if (dueNow >= 0) continue;
                if (Unsafe.Add(ref hot0, i).Wait == WaitKind.Timed)
                {
                    _until[i] = double.NegativeInfinity;
                    dueNow = frame;
                    continue;
                }
            }
            else if (Unsafe.Add(ref hot0, i).Wait == WaitKind.Timed && yielded.GetType() == typeof(WaitForSeconds))
            {
                // Timed again, as Classify would set it: only the deadline and the due frame change,
                // and the rest of the slot stays as the last timed wait left it.
                _until[i] = _world.Time.timeAsDouble + Unsafe.As<WaitForSeconds>(yielded).seconds;
                dueNow = ~(frame + 1);
                continue;
            }
            Classify((int)i, yielded);
            due0 = ref MemoryMarshal.GetArrayDataReference(_due);
            hot0 = ref MemoryMarshal.GetArrayDataReference(_hot);
        }
        _scanAt = n;
    }

    private bool RareDue(int index, int frame)
    {
        switch (_hot[index].Wait)
        {
            case WaitKind.Realtime:
                return _world.Time.realtimeSinceStartup + TimeEpsilon >= _until[index];
            case WaitKind.Routine:
                ref var s = ref _slots[index];
                return !Running(s.ChildIndex, s.ChildGeneration);
            case WaitKind.Custom:
                return frame >= _slots[index].Frame && !PollCustom(index);
            default:
                return false;
        }
    }

    public void ResumeEndOfFrame()
    {
        if (_endOfFrameWaits == 0) return;
        _inEndOfFrame = true;
        int frame = _world.Time.frameCount;
        int n = _high;
        for (int i = 0; i < n; i++)
        {
            if (_hot[i].Wait == WaitKind.EndOfFrame && frame >= _slots[i].Frame) Step(i);
        }
        _inEndOfFrame = false;
    }

    public void ResumeFixed()
    {
        if (_fixedWaits == 0) return;
        int step = _world.Time.FixedStepCount;
        int n = _high;
        for (int i = 0; i < n; i++)
        {
            if (_hot[i].Wait == WaitKind.FixedUpdate && step > _slots[i].Frame) Step(i);
        }
    }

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
        // Steps nest (a routine starting another, a finished one waking its waiter), so the failing
        // generation of the step around this one is put back afterwards.
        int outer = _failingGeneration;
        try
        {
            StepUnguarded(index);
        }
        catch (Exception e)
        {
            Failed(index, e);
        }
        _failingGeneration = outer;
    }

    /// <summary>A step of the routine in <paramref name="index"/> threw: report it and end the routine.</summary>
    private void Failed(int index, Exception e)
    {
        var owner = _slots[index].Owner;
        if (owner is not null) World.Report(e, owner, "routine");
        if (_hot[index].Enumerator is not null && _hot[index].Generation == _failingGeneration) Finish(index, completed: false);
    }

    // The generation of the routine whose step is under way, so a failure ends that routine and not
    // one that reused its slot during the step.
    private int _failingGeneration;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void StepUnguarded(int index)
    {
        ref var h = ref _hot[index];
        var enumerator = h.Enumerator!;
        int generation = h.Generation;
        _failingGeneration = generation;
        bool more = enumerator.MoveNext();
        object? yielded = more ? enumerator.Current : null;
        // The slot is found again: the step may have grown the arrays, stopped its own routine or
        // its owner went away.
        h = ref _hot[index];
        if (h.Generation != generation || h.Enumerator is null) return;
        if (!more)
        {
            Finish(index, completed: true);
            return;
        }
        if (yielded is null && h.Wait is WaitKind.Timed or WaitKind.None)
        {
            h.Wait = WaitKind.Timed;
            _until[index] = double.NegativeInfinity;
            _due[index] = _world.Time.frameCount + 1;
            return;
        }
        Classify(index, yielded);
    }

    private void Classify(int index, object? yielded)
    {
        var time = _world.Time;
        int frame = time.frameCount;
        switch (yielded)
        {
            case null:
                SetWait(index, WaitKind.Timed, frame + 1, double.NegativeInfinity);
                break;
            case WaitForSeconds w:
                SetWait(index, WaitKind.Timed, frame + 1, time.timeAsDouble + w.seconds);
                break;
            case WaitForSecondsRealtime w:
                SetWait(index, WaitKind.Realtime, frame + 1, time.realtimeSinceStartup + w.waitTime);
                break;
            case WaitForEndOfFrame:
                SetWait(index, WaitKind.EndOfFrame, _inEndOfFrame ? frame + 1 : frame, 0);
                break;
            case WaitForFixedUpdate:
                SetWait(index, WaitKind.FixedUpdate, time.FixedStepCount, 0);
                break;
            case IEnumerator child:
            {
                var owner = _slots[index].Owner!;
                int generation = _hot[index].Generation;
                var handle = Start(owner, child);
                if (!Running(index, generation)) return;
                WaitOn(index, handle, ownsChild: true);
                break;
            }
            case Routine handle:
                WaitOn(index, handle, ownsChild: false);
                break;
            case YieldInstruction custom:
                SetWait(index, WaitKind.Custom, frame + 1, 0);
                _slots[index].Custom = custom;
                break;
            default:
                SetWait(index, WaitKind.Timed, frame + 1, double.NegativeInfinity);
                break;
        }
    }

    /// <summary>Every change of a slot's wait goes through here, so the phase counts and the frame-due table stay true.</summary>
    private void SetKind(int index, WaitKind kind)
    {
        ref var h = ref _hot[index];
        if (h.Wait == WaitKind.EndOfFrame) _endOfFrameWaits--;
        else if (h.Wait == WaitKind.FixedUpdate) _fixedWaits--;
        if (kind == WaitKind.EndOfFrame) _endOfFrameWaits++;
        else if (kind == WaitKind.FixedUpdate) _fixedWaits++;
        h.Wait = kind;
    }

    private void SetWait(int index, WaitKind kind, int frame, double until)
    {
        SetKind(index, kind);
        _until[index] = until;
        ref var s = ref _slots[index];
        s.Frame = frame;
        s.Custom = null;
        s.OwnsChild = false;
        _due[index] = kind switch
        {
            WaitKind.Timed when double.IsNegativeInfinity(until) => frame,
            WaitKind.Timed or WaitKind.Realtime or WaitKind.Custom => ~frame,
            _ => Never,
        };
    }

    private void WaitOn(int index, Routine child, bool ownsChild)
    {
        SetKind(index, WaitKind.Routine);
        _due[index] = ~0;
        ref var s = ref _slots[index];
        s.ChildIndex = child.Index;
        s.ChildGeneration = child.Generation;
        s.OwnsChild = ownsChild && child.IsValid;
        s.Custom = null;
        if (IsRunning(child))
        {
            ref var c = ref _slots[child.Index];
            c.WaiterIndex = index;
            c.WaiterGeneration = _hot[index].Generation;
        }
        if (!child.IsValid)
        {
            // Nothing to wait for: carry on next frame.
            SetWait(index, WaitKind.Timed, _world.Time.frameCount + 1, double.NegativeInfinity);
        }
    }

    private void Finish(int index, bool completed)
    {
        ref var h = ref _hot[index];
        if (h.Enumerator is null) return;
        ref var s = ref _slots[index];
        var owner = s.Owner;
        bool ownsChild = h.Wait == WaitKind.Routine && s.OwnsChild;
        int childIndex = s.ChildIndex, childGeneration = s.ChildGeneration;
        int waiter = s.WaiterIndex, waiterGeneration = s.WaiterGeneration, generation = h.Generation;
        SetKind(index, WaitKind.None);
        h.Enumerator = null;
        _due[index] = Never;
        s.Owner = null;
        s.Custom = null;
        if (owner is not null) owner.RoutineCount--;
        RunningCount--;
        _startedOrEnded = true;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = index;
        // A nested routine is part of the one that yielded it.
        if (ownsChild) Stop(new Routine(childIndex, childGeneration));
        // A routine that waited on this one carries on at once, in the same phase.
        if (completed && waiter >= 0)
        {
            ref var w = ref _slots[waiter];
            if (Running(waiter, waiterGeneration) && _hot[waiter].Wait == WaitKind.Routine && w.ChildIndex == index && w.ChildGeneration == generation)
            {
                Step(waiter);
            }
        }
    }

    private int Allocate()
    {
        if (_freeCount > 0) return _free[--_freeCount];
        if (_high == _hot.Length)
        {
            int size = _hot.Length * 2;
            Array.Resize(ref _hot, size);
            Array.Resize(ref _until, size);
            Array.Resize(ref _due, size);
            Array.Resize(ref _slots, size);
        }
        return _high++;
    }
}
