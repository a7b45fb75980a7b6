/*
 * Carries a behaviour from its first activation through enabling, disabling and teardown, calling
 * the overridable hooks in order. HierarchyActivated runs Awake once and then Enable, which runs
 * OnEnable and hands the behaviour to the world's Lifecycle, through the start queue if Started is
 * not yet set. Disable undoes that, and Destroyed ends with OnDestroy. The state bits record how
 * far this has gone, so hooks that switch, deactivate or destroy their own object can re-enter
 * these methods. Routines and delayed calls are passed on to the running world.
 */
using System.Collections;
using Bellows.Physics;

namespace Bellows;

/// <summary>
/// A component with a lifecycle. Hooks are plain virtual methods; the engine works out once per type
/// which of them a subclass overrides and keeps only those behaviours in its per-hook lists.
/// </summary>
public abstract class Behaviour : Component
{
    internal readonly HookInfo Hooks;
    /// <summary>
    /// The slots start at -1, which is no valid list index.
    /// </summary>
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    /// <summary>
    /// Read here only to skip the StopAll call when it is zero; nothing in this class changes it.
    /// </summary>
    internal int RoutineCount;

    protected Behaviour()
    {
        // Set directly, because a new behaviour counts as enabled before it has an object, and no
        // hook may run yet.
        Bits |= StateBits.Enabled;
        Hooks = HookInfo.For(GetType());
    }

    private bool EnabledFlag { get => HasBit(StateBits.Enabled); set => SetBit(StateBits.Enabled, value); }

    internal bool Awoken { get => HasBit(StateBits.Awoken); set => SetBit(StateBits.Awoken, value); }

    internal bool Started { get => HasBit(StateBits.Started); set => SetBit(StateBits.Started, value); }

    /// <summary>
    /// True from just before OnEnable until just before OnDisable. It differs from the enabled
    /// flag: a behaviour on an inactive object can have the flag set while this is false.
    /// </summary>
    internal bool EnabledCalled { get => HasBit(StateBits.EnabledCalled); set => SetBit(StateBits.EnabledCalled, value); }

    internal bool InStartQueue { get => HasBit(StateBits.InStartQueue); set => SetBit(StateBits.InStartQueue, value); }

    public bool enabled
    {
        get => EnabledFlag;
        set
        {
            if (EnabledFlag == value) return;
            EnabledFlag = value;
            // Before Awake, or while the object is inactive, only the flag changes;
            // HierarchyActivated reads it later. The attachment test must come before gameObject,
            // whose getter throws when there is no object.
            if (!IsAttached || DestroyPending || IsDestroyed || !Awoken || !gameObject.activeInHierarchy) return;
            // Switched off before OnEnable ran (from Awake): there is nothing to undo.
            if (value) Enable(); else if (EnabledCalled) Disable();
        }
    }

    /// <summary>
    /// Does not ask whether Awake or OnEnable has run, so it can already be true inside Awake.
    /// </summary>
    public bool isActiveAndEnabled => EnabledFlag && IsAttached && !DestroyPending && !IsDestroyed && gameObject.activeInHierarchy;

    // ---- hooks -------------------------------------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>Authoring-time check, run by the content loader after the fields are filled.</summary>
    protected virtual void OnValidate() { }

    // Engine entry points. Each call is guarded so one failing component cannot stop the frame.
    // Unguarded, for the update passes, which keep one guard around a run of calls.
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    /// <summary>
    /// Runs the hook and nothing more: Started is not set here, though Enable relies on it to
    /// choose between the start queue and direct registration.
    /// </summary>
    internal void CallStart() { try { Start(); } catch (Exception e) { World.Report(e, this, nameof(Start)); } }
    internal void CallTriggerEnter(Collider c) { try { OnTriggerEnter(c); } catch (Exception e) { World.Report(e, this, nameof(OnTriggerEnter)); } }
    internal void CallTriggerStay(Collider c) { try { OnTriggerStay(c); } catch (Exception e) { World.Report(e, this, nameof(OnTriggerStay)); } }
    internal void CallTriggerExit(Collider c) { try { OnTriggerExit(c); } catch (Exception e) { World.Report(e, this, nameof(OnTriggerExit)); } }
    internal void CallCollisionEnter(Collision c) { try { OnCollisionEnter(c); } catch (Exception e) { World.Report(e, this, nameof(OnCollisionEnter)); } }
    internal void CallCollisionStay(Collision c) { try { OnCollisionStay(c); } catch (Exception e) { World.Report(e, this, nameof(OnCollisionStay)); } }
    internal void CallCollisionExit(Collision c) { try { OnCollisionExit(c); } catch (Exception e) { World.Report(e, this, nameof(OnCollisionExit)); } }
    internal void CallApplicationPause(bool p) { try { OnApplicationPause(p); } catch (Exception e) { World.Report(e, this, nameof(OnApplicationPause)); } }
    internal void CallApplicationFocus(bool f) { try { OnApplicationFocus(f); } catch (Exception e) { World.Report(e, this, nameof(OnApplicationFocus)); } }
    internal void CallApplicationQuit() { try { OnApplicationQuit(); } catch (Exception e) { World.Report(e, this, nameof(OnApplicationQuit)); } }
    internal void CallValidate() { try { OnValidate(); } catch (Exception e) { World.Report(e, this, nameof(OnValidate)); } }

    // ---- lifecycle plumbing ------------------------------------------------------------------

    internal override void HierarchyActivated()
    {
        if (DestroyPending || IsDestroyed) return;
        if (!Awoken)
        {
            // Set before the call, so an activation that re-enters from Awake does not run it
            // twice. An Awake that throws is reported and still counts as done.
            Awoken = true;
            try { Awake(); } catch (Exception e) { World.Report(e, this, nameof(Awake)); }
            // Awake may have deactivated or destroyed its own object.
            if (DestroyPending || IsDestroyed || !gameObject.activeInHierarchy) return;
        }
        // Awake may already have enabled the behaviour by setting enabled to false and then true,
        // since Awoken was set by then; the EnabledCalled test stops a second OnEnable.
        if (EnabledFlag && !EnabledCalled) Enable();
    }

    internal override void HierarchyDeactivated()
    {
        if (EnabledCalled) Disable();
        // Deactivating the object stops its routines, whereas Disable makes no such call. Delayed
        // calls are cancelled only in Destroyed or on request.
        if (RoutineCount > 0) World.Current?.Routines.StopAll(this);
    }

    private void Enable()
    {
        // Set before OnEnable so that switching off inside the hook reaches Disable, which clears
        // it again and lets the test below see the change.
        EnabledCalled = true;
        try { OnEnable(); } catch (Exception e) { World.Report(e, this, nameof(OnEnable)); }
        if (!EnabledCalled) return; // disabled again inside OnEnable
        var world = World.Current;
        if (world is null) return;
        // A first enable waits in the queue for Start; a later one, with Started set, registers at
        // once and Start is not repeated.
        if (!Started) world.Lifecycle.QueueStart(this);
        else world.Lifecycle.Register(this);
    }

    private void Disable()
    {
        // Cleared first, so a hook that destroys or deactivates this object from OnDisable does
        // not bring OnDisable round again.
        EnabledCalled = false;
        World.Current?.Lifecycle.Unregister(this);
        try { OnDisable(); } catch (Exception e) { World.Report(e, this, nameof(OnDisable)); }
    }

    internal override void Destroyed()
    {
        // Teardown order is OnDisable, routines, delayed calls, OnDestroy. NotifyDestroyedOnce in
        // the base class keeps this to a single run.
        if (EnabledCalled) Disable();
        if (RoutineCount > 0) World.Current?.Routines.StopAll(this);
        World.Current?.Invokes.CancelAll(this);
        // A behaviour whose object was never activated had no Awake, so it gets no OnDestroy
        // either.
        if (Awoken)
        {
            try { OnDestroy(); } catch (Exception e) { World.Report(e, this, nameof(OnDestroy)); }
        }
    }

    // ---- routines ----------------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // The enabled flag is not tested: a disabled behaviour on an active object may start
        // routines. A refusal is logged and returns the default Routine instead of throwing.
        if (!IsAttached || !gameObject.activeInHierarchy || DestroyPending)
        {
            Log.Error($"Routine cannot start on '{(IsAttached ? gameObject.GetPath() : name)}': the object is inactive.", this);
            return default;
        }
        return World.Require().Routines.Start(this, routine);
    }

    public void StopRoutine(Routine routine) => World.Current?.Routines.Stop(routine);

    public void StopAllRoutines()
    {
        if (RoutineCount > 0) World.Current?.Routines.StopAll(this);
    }

    // ---- delayed calls by name ---------------------------------------------------------------

    public void Invoke(string methodName, float delay) => World.Require().Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>
    /// Takes the same path as Invoke, which passes -1 where the repeat rate goes here.
    /// </summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => World.Require().Invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => World.Current?.Invokes.CancelAll(this);

    public void CancelInvoke(string methodName) => World.Current?.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Current?.Invokes.IsPending(this, methodName) ?? false;

    public bool IsInvoking() => World.Current?.Invokes.IsPending(this, null) ?? false;
}
