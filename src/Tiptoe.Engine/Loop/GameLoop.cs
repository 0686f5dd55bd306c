using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Loop;

/// <summary>
/// One running game: its scenes, schedules, routines and engine systems. <see cref="Tick"/> runs one
/// frame. Only one loop is current at a time (the newest); the static facades (<see cref="Time"/>,
/// <see cref="SceneManager"/>, input, physics) speak to it.
/// </summary>
public sealed class GameLoop : IDisposable
{
    private readonly BehaviourList _updates = new(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
    private readonly BehaviourList _fixedUpdates = new(static b => b.FixedUpdateSlot, static (b, s) => b.FixedUpdateSlot = s);
    private readonly BehaviourList _lateUpdates = new(static b => b.LateUpdateSlot, static (b, s) => b.LateUpdateSlot = s);
    private readonly BehaviourList _pendingStarts = new(static b => b.StartSlot, static (b, s) => b.StartSlot = s);
    private readonly List<SceneObject> _destroyQueue = new();
    private List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    // A behaviour enabled during a pass of starts (by another's OnStart) joins the phase lists after
    // that pass, so each call checks that its start has run.
    private static readonly Action<Behaviour> CallUpdate = static b =>
    {
        if (b.EnsureStarted())
        {
            var start = FrameProfile.Start();
            b.Call(HookId.Update);
            FrameProfile.AddBehaviour(b, start);
        }
    };

    private static readonly Action<Behaviour> CallFixedUpdate = static b =>
    {
        if (b.EnsureStarted())
        {
            var start = FrameProfile.Start();
            b.Call(HookId.FixedUpdate);
            FrameProfile.AddBehaviour(b, start);
        }
    };

    private static readonly Action<Behaviour> CallLateUpdate = static b =>
    {
        if (b.EnsureStarted())
        {
            var start = FrameProfile.Start();
            b.Call(HookId.LateUpdate);
            FrameProfile.AddBehaviour(b, start);
        }
    };
    private static readonly Action<Behaviour> CallStart = static b => b.RunStart();
    private double _fixedAccumulator;
    private bool _disposed;

    public GameLoop()
    {
        Current = this;
        Time.Reset();
        Application.Reset();
        RandomSource.Shared = new RandomSource(12345);
        Scenes = new SceneRegistry();
        Scenes.SceneActivated.Add(OnSceneActivated);
    }

    /// <summary>The running loop; the newest one made.</summary>
    public static GameLoop? Current { get; private set; }

    /// <summary>The scenes of this loop.</summary>
    public SceneRegistry Scenes { get; }

    /// <summary>Work handed over from other threads, run at the start of each frame.</summary>
    public MainThreadQueue Dispatch { get; } = new();

    /// <summary>The most fixed steps one frame runs; the rest of a long frame is dropped so a stall cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Raised at the very start of every frame, before the queued work; the host or a replay fills input here.</summary>
    public Events.CallbackList BeforeFrame { get; } = new();

    internal RoutineScheduler Routines { get; } = new();

    /// <summary>The number of behaviours scheduled for updates (for tests and the debug view).</summary>
    public int UpdateCount => _updates.Count;

    /// <summary>The system of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        // A system may be made in the middle of a pass over the systems (a sound started by a tween's
        // callback makes the audio system): the pass goes on over the list it began with, and the new
        // system runs from the next pass.
        var system = new T();
        _systemsByType.Add(typeof(T), system);
        var next = new List<EngineSystem>(_systems) { system };
        next.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        _systems = next;
        return system;
    }

    /// <summary>The system of type <typeparamref name="T"/> if one has been made.</summary>
    public T? FindSystem<T>()
        where T : EngineSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> real seconds: input, queued work, the fixed steps
    /// due, updates, routines, systems (tweens, animation), late updates, destruction, scene activation.
    /// </summary>
    /// <remarks>
    /// This order is what every behaviour relies on; move nothing here without reading the tests of
    /// the frame order first. Behaviours may be created, enabled, disabled and destroyed inside any
    /// hook: the lists only change between passes.
    /// </remarks>
    public void Tick(float frameSeconds)
    {
        if (frameSeconds < 0f || float.IsNaN(frameSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "a frame lasts 0 seconds or more");
        }

        Current = this;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = frameSeconds;
        Time.UnscaledElapsed += frameSeconds;
        var scaled = frameSeconds * Time.TimeScale;
        Time.FrameDeltaTime = scaled;
        Time.FrameElapsed += scaled;

        BeforeFrame.InvokeLogged("a BeforeFrame callback");
        Dispatch.Drain();

        RunFixedSteps(scaled);

        _pendingStarts.ForEach(CallStart);
        _updates.ForEach(CallUpdate);
        Routines.RunFrame();
        foreach (var s in _systems)
        {
            RunSystem(s, static sys => sys.Update());
        }

        _lateUpdates.ForEach(CallLateUpdate);
        foreach (var s in _systems)
        {
            RunSystem(s, static sys => sys.LateUpdate());
        }

        DestroyQueued();
        Scenes.ActivatePending();
        DestroyQueued();
    }

    private void RunFixedSteps(float scaled)
    {
        var step = Time.FixedDeltaTime;
        _fixedAccumulator += scaled;
        var steps = 0;
        while (_fixedAccumulator >= step - 1e-9 && step > 0f)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }

            _fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.FixedElapsed += step;
            try
            {
                _pendingStarts.ForEach(CallStart);
                _fixedUpdates.ForEach(CallFixedUpdate);
                Routines.RunFixedStep();
                foreach (var s in _systems)
                {
                    var start = FrameProfile.Start();
                    try
                    {
                        s.FixedStep(step);
                    }
                    catch (Exception e)
                    {
                        Log.Error($"Exception in the fixed step of {s.GetType().Name}: {e}");
                    }

                    FrameProfile.AddSystem(s, start);
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    private static void RunSystem(EngineSystem s, Action<EngineSystem> phase)
    {
        var start = FrameProfile.Start();
        try
        {
            phase(s);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {s.GetType().Name}: {e}");
        }

        FrameProfile.AddSystem(s, start);
    }

    internal void Register(Behaviour b)
    {
        var hooks = b.Hooks;
        if ((hooks & HookFlags.Update) != 0)
        {
            _updates.Add(b);
        }

        if ((hooks & HookFlags.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(b);
        }

        if ((hooks & HookFlags.LateUpdate) != 0)
        {
            _lateUpdates.Add(b);
        }

        if (!b.IsStarted)
        {
            if ((hooks & HookFlags.Start) != 0)
            {
                _pendingStarts.Add(b);
            }
            else
            {
                b.RunStart();
            }
        }
    }

    internal void Unregister(Behaviour b)
    {
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
        _pendingStarts.Remove(b);
    }

    /// <summary>Called once a behaviour's start has run, so it leaves the list of pending starts.</summary>
    internal void Started(Behaviour b) => _pendingStarts.Remove(b);

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    private void DestroyQueued()
    {
        // Destroy hooks may destroy more objects; those go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyNow();
        }

        _destroyQueue.Clear();
    }

    private void OnSceneActivated(Scene scene)
    {
        foreach (var s in _systems.ToArray())
        {
            try
            {
                s.SceneActivated(scene);
            }
            catch (Exception e)
            {
                Log.Error($"Exception in {s.GetType().Name} after loading {scene.Name}: {e}");
            }
        }
    }

    /// <summary>Calls every live behaviour's application-quit hook (closing the window or Ctrl+Q).</summary>
    public void Quit()
    {
        foreach (var root in Scenes.AllRoots())
        {
            foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
            {
                if (b.IsCreated && (b.Hooks & HookFlags.ApplicationQuit) != 0)
                {
                    b.CallApplicationQuit();
                }
            }
        }
    }

    /// <summary>Tears down every scene and system; the loop stops being current.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Scenes.UnloadAll();
        Routines.Clear();
        foreach (var s in _systems)
        {
            RunSystem(s, static sys => sys.Shutdown());
        }

        if (Current == this)
        {
            Current = null;
        }
    }
}
