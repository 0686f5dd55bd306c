using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Scenes;

/// <summary>
/// A component with an enabled flag and the engine's hooks. The engine calls a hook only when the
/// type overrides it, so an empty hook costs nothing. A disabled behaviour, or one on an inactive
/// object, gets no update, fixed-update or trigger calls.
/// </summary>
/// <remarks>
/// Order: <see cref="OnCreate"/> when the object first becomes active in a live scene (even when the
/// behaviour itself is disabled), <see cref="OnEnable"/> each time it becomes active and enabled,
/// <see cref="OnStart"/> once before its first <see cref="OnFixedUpdate"/> or <see cref="OnUpdate"/>,
/// <see cref="OnDisable"/> when it stops being active and enabled, <see cref="OnDestroy"/> when its
/// object is destroyed or its scene is replaced. An exception that escapes a hook is logged with the
/// object's path and the behaviour's type and ends that call only.
/// </remarks>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, HookFlags> HookCache = new();

    private bool _enabled = true;
    private bool _created;
    private bool _running;
    private bool _started;
    private List<Routine>? _routines;

    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int StartSlot = -1;

    protected Behaviour()
    {
        Hooks = HookCache.GetOrAdd(GetType(), FindHooks);
    }

    internal HookFlags Hooks { get; }

    /// <summary>Whether the behaviour is switched on; one on an inactive object still gets no calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsDestroyed)
            {
                Refresh();
            }
        }
    }

    /// <summary>Whether the behaviour is enabled and its object active in a live scene.</summary>
    public bool IsActiveAndEnabled => _running;

    internal bool IsCreated => _created;

    internal bool IsStarted => _started;

    /// <summary>Sets the enabled flag without hooks; the loader and the cloner use it before an object is live.</summary>
    internal void SetEnabledQuiet(bool value) => _enabled = value;

    /// <summary>Whether trigger calls should be dispatched to this behaviour.</summary>
    internal bool WantsTriggers => (Hooks & HookFlags.Triggers) != 0;

    /// <summary>Called once, when the object first becomes active in a live scene.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Called each time the behaviour becomes enabled on an active object.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, before the first fixed update or update, whichever comes first.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Called every frame, after the fixed steps of the frame.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Called every fixed step (0.02 s of scaled time), before the physics step.</summary>
    protected virtual void OnFixedUpdate()
    {
    }

    /// <summary>Called every frame after all updates, routines and tweens.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>A trigger volume started overlapping a collider of this object or its body; right after the physics step.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A trigger overlap goes on; once per fixed step.</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>A trigger overlap ended.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Called when the behaviour stops being enabled on an active object.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called when the object is destroyed or its scene replaced, after <see cref="OnDisable"/>.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called on every live behaviour when the application quits.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a timed routine owned by this behaviour; its first step runs inside this call.</summary>
    /// <remarks>
    /// A routine yields <c>null</c> for the next frame, <see cref="WaitForSeconds"/> for scaled seconds,
    /// <see cref="WaitForRealSeconds"/> for real seconds, <see cref="WaitForFixedStep"/> for the next
    /// fixed step, another <see cref="IEnumerator"/> to run it to its end, or a <see cref="Routine"/> to wait for it.
    /// Disabling the behaviour or deactivating its object stops its routines.
    /// </remarks>
    public Routine StartRoutine(IEnumerator routine) => StartRoutine(routine, null);

    /// <summary>
    /// Starts a timed routine as <see cref="StartRoutine(IEnumerator)"/> does, running it in
    /// <paramref name="reuse"/> when that is a routine of this behaviour that has finished and left the
    /// loop, else in a new one: a behaviour that keeps the routine it last started and passes it here
    /// starts routines again and again without allocating. Only the keeper may hold on to the old
    /// routine, as it becomes the new one.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var loop = GameLoop.Current ?? throw new InvalidOperationException("no game loop is running");
        if (!_running)
        {
            Log.Warning($"Routine not started: {this} is not active and enabled");
            var dead = new Routine(this, routine);
            dead.Finish();
            return dead;
        }

        Routine r;
        if (reuse is { IsFinished: true, Scheduled: false } && reuse.Owner == this)
        {
            r = reuse;
            r.Restart(routine);
        }
        else
        {
            r = new Routine(this, routine);
        }

        (_routines ??= new List<Routine>()).Add(r);
        loop.Routines.Start(r);
        return r;
    }

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Finish();
            _routines?.Remove(routine);
        }
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines()
    {
        if (_routines == null)
        {
            return;
        }

        foreach (var r in _routines)
        {
            r.Finish();
        }

        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    /// <summary>Brings the created, enabled and scheduled state in line with the object's state.</summary>
    internal void Refresh()
    {
        var obj = SceneObject;
        // Under a destroyed ancestor too: a teardown hook that activates an object already torn down
        // (a sibling earlier in the tree) must not bring it back to run on after its destruction.
        var live = obj.IsLive && obj.ActiveInHierarchy && !obj.IsDestroyPendingInHierarchy;
        if (live && !_created)
        {
            _created = true;
            Call(HookId.Create);

            // OnCreate may have switched the object off or destroyed it (a second singleton does).
            if (IsDestroyed || obj.IsDestroyPendingInHierarchy || !obj.IsLive || !obj.ActiveInHierarchy)
            {
                return;
            }
        }

        var shouldRun = live && _enabled;
        if (shouldRun == _running)
        {
            return;
        }

        var loop = GameLoop.Current;
        if (shouldRun)
        {
            _running = true;
            loop?.Register(this);
            Call(HookId.Enable);
        }
        else
        {
            _running = false;
            loop?.Unregister(this);
            StopAllRoutines();
            Call(HookId.Disable);
        }
    }

    /// <summary>Ends the behaviour for good: disable when running, then destroy when created.</summary>
    internal void Teardown()
    {
        if (_running)
        {
            _running = false;
            GameLoop.Current?.Unregister(this);
            StopAllRoutines();
            Call(HookId.Disable);
        }

        if (_created)
        {
            _created = false;
            Call(HookId.Destroy);
        }
    }

    internal void RunStart()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        GameLoop.Current?.Started(this);
        Call(HookId.Start);
    }

    /// <summary>Runs the start if it has not run yet; returns whether the behaviour is still running after it.</summary>
    internal bool EnsureStarted()
    {
        if (!_started)
        {
            RunStart();
        }

        return _running;
    }

    internal void CallApplicationQuit() => Call(HookId.ApplicationQuit);

    internal void CallTrigger(HookId hook, Collider other)
    {
        // A behaviour enabled during this fixed step meets its first trigger before the next step's
        // pending starts: its start still comes first.
        if (!_running || !EnsureStarted())
        {
            return;
        }

        try
        {
            switch (hook)
            {
                case HookId.TriggerEnter:
                    OnTriggerEnter(other);
                    break;
                case HookId.TriggerStay:
                    OnTriggerStay(other);
                    break;
                case HookId.TriggerExit:
                    OnTriggerExit(other);
                    break;
            }
        }
        catch (Exception e)
        {
            ReportException(hook, e);
        }
    }

    /// <summary>Calls one hook, logging whatever escapes it.</summary>
    internal void Call(HookId hook)
    {
        try
        {
            switch (hook)
            {
                case HookId.Create:
                    OnCreate();
                    break;
                case HookId.Enable:
                    OnEnable();
                    break;
                case HookId.Start:
                    OnStart();
                    break;
                case HookId.Update:
                    OnUpdate();
                    break;
                case HookId.FixedUpdate:
                    OnFixedUpdate();
                    break;
                case HookId.LateUpdate:
                    OnLateUpdate();
                    break;
                case HookId.Disable:
                    OnDisable();
                    break;
                case HookId.Destroy:
                    OnDestroy();
                    break;
                case HookId.ApplicationQuit:
                    OnApplicationQuit();
                    break;
            }
        }
        catch (Exception e)
        {
            ReportException(hook, e);
        }
    }

    internal void ReportException(HookId hook, Exception e)
    {
        var path = IsDestroyed ? "(destroyed)" : SceneObject.Path;
        var where = hook == HookId.Routine ? "a routine" : "On" + hook;
        Log.Error($"Exception in {where} of {GetType().Name} on {path}: {e}");
    }

    private static HookFlags FindHooks(Type type)
    {
        var flags = HookFlags.None;
        Check("OnStart", HookFlags.Start, 0);
        Check("OnUpdate", HookFlags.Update, 0);
        Check("OnFixedUpdate", HookFlags.FixedUpdate, 0);
        Check("OnLateUpdate", HookFlags.LateUpdate, 0);
        Check("OnTriggerEnter", HookFlags.TriggerEnter, 1);
        Check("OnTriggerStay", HookFlags.TriggerStay, 1);
        Check("OnTriggerExit", HookFlags.TriggerExit, 1);
        Check("OnApplicationQuit", HookFlags.ApplicationQuit, 0);
        return flags;

        void Check(string name, HookFlags flag, int args)
        {
            var parameters = args == 0 ? Type.EmptyTypes : new[] { typeof(Collider) };
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
            {
                flags |= flag;
            }
        }
    }
}
