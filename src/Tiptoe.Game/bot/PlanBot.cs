using System.Globalization;
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Plays a <see cref="PlayPlan"/> in the active level as a player at the keyboard would: each frame it
/// looks at what the screen shows (the player, the Pro and its cone, the offered button, the prank
/// counter) and answers with the keys to hold, walking with the arrow-key directions along the
/// navigation path and pressing E and the number keys. It never calls the game's own operations, and
/// it waits on what it sees; the time-outs only stop a plan that went wrong.
/// </summary>
public sealed class PlanBot : IDisposable
{
    /// <summary>How near the end of a walk the player must come.</summary>
    private const float REACH = 0.15f;

    /// <summary>How near a turn of the path counts as passing it.</summary>
    private const float CORNER_REACH = 0.2f;

    /// <summary>A walk that gets no nearer for this long looks for its path again.</summary>
    private const float STUCK_SECONDS = 1f;

    /// <summary>How far apart the points of a way are checked against the cone.</summary>
    private const float CLEAR_STEP = 0.25f;

    /// <summary>The cone is taken this much longer than it is, for the steps the Pro takes meanwhile.</summary>
    private const float CLEAR_MARGIN = 0.4f;

    /// <summary>The height the Pro looks from (its vision casts there too).</summary>
    private const float SIGHT_HEIGHT = 0.3f;

    private readonly PlayPlan _plan;
    private readonly NavPath _path = new();
    private readonly List<Vector2> _corners = new();
    private readonly List<Vector2> _clearWay = new();
    private IEnumerator<bool>? _routine;
    private Scene? _scene;
    private PlayerBehaviour? _player;
    private Inventory? _inventory;
    private ProBehaviour? _pro;
    private TakeButton? _takeButton;
    private PrankPlaceView? _prankScreen;
    private PrankCounter? _counter;
    private List<Prank> _pranks = new();
    private List<RoomTrigger> _rooms = new();
    private KeySet _keys;
    private PlanStep? _step;
    private string? _failure;
    private string? _outcome;
    private bool _listening;
    private int _cutscenes;
    private float _now;

    public PlanBot(PlayPlan plan)
    {
        _plan = plan;
    }

    /// <summary>The end of the plan; null while it runs.</summary>
    public PlanResult? Result { get; private set; }

    /// <summary>The step being played; null before the first and after the last.</summary>
    public PlanStep? CurrentStep => _step;

    /// <summary>
    /// Plays one frame: looks at the scene as the last frame left it and returns the input to apply
    /// before the frame of <paramref name="frameSeconds"/> runs. Once the plan has ended it returns
    /// nothing held.
    /// </summary>
    public InputState NextFrame(float frameSeconds)
    {
        if (Result != null)
        {
            return default;
        }

        _routine ??= Bind() ? Play().GetEnumerator() : null;
        if (_routine == null)
        {
            return End(null);
        }

        if (_scene != SceneManager.ActiveScene)
        {
            _failure = "the level's scene was replaced";
            return End(null);
        }

        if (_outcome != null)
        {
            return End(_outcome);
        }

        _keys = default;
        if (!_routine.MoveNext() || _failure != null)
        {
            return End(null);
        }

        _now += frameSeconds;
        return new InputState { Keys = _keys };
    }

    /// <summary>Ends a plan whose run was cut short (the window closed) as failed.</summary>
    public PlanResult Stop()
    {
        if (Result == null)
        {
            if (_outcome == null)
            {
                _failure ??= "stopped before the plan ended";
            }

            End(_outcome);
        }

        return Result!;
    }

    public void Dispose()
    {
        if (_listening)
        {
            _listening = false;
            Messenger.RemoveListener(GameEvents.win, OnWin);
            Messenger.RemoveListener(GameEvents.gameOver, OnGameOver);
        }
    }

    private bool Bind()
    {
        _scene = SceneManager.ActiveScene;
        _player = _scene.FindAll<PlayerBehaviour>().FirstOrDefault();
        if (_player == null)
        {
            _failure = $"the scene {_scene.Name} has no player";
            return false;
        }

        _inventory = _player.GetComponent<Inventory>();
        _pro = _scene.FindAll<ProBehaviour>().FirstOrDefault();
        _takeButton = _scene.FindAll<TakeButton>(includeInactive: true).FirstOrDefault();
        _prankScreen = _scene.FindAll<PrankPlaceView>(includeInactive: true).FirstOrDefault();
        _counter = _scene.FindAll<PrankCounter>(includeInactive: true).FirstOrDefault();
        _pranks = _scene.FindAll<Prank>(includeInactive: true);
        _rooms = _scene.FindAll<RoomTrigger>(includeInactive: true);
        foreach (var prank in _pranks)
        {
            prank.OnCutsceneFinishEvent += () => _cutscenes++;
        }

        Messenger.AddListener(GameEvents.win, OnWin);
        Messenger.AddListener(GameEvents.gameOver, OnGameOver);
        _listening = true;
        return true;
    }

    // The first outcome is the one that counts: a win after being caught is no longer the plan's.
    private void OnWin() => _outcome ??= PlayPlan.Win;

    private void OnGameOver() => _outcome ??= PlayPlan.GameOver;

    private InputState End(string? outcome)
    {
        Dispose();
        var expected = outcome == _plan.Expect;
        var failure = _failure;
        if (failure == null && outcome == PlayPlan.GameOver && !expected)
        {
            failure = $"the Pro saw the player ({Where()})";
        }
        else if (failure == null && outcome == null)
        {
            failure = "neither a win nor a game over came";
        }
        else if (expected && outcome == PlayPlan.Win && _cutscenes < _pranks.Count)
        {
            failure = $"won with {_cutscenes} of {_pranks.Count} prank cutscenes played";
            expected = false;
        }
        else if (!expected && failure == null)
        {
            failure = $"expected {_plan.Expect}";
        }

        Result = new PlanResult
        {
            Plan = _plan,
            Outcome = outcome,
            Passed = expected && failure == null,
            FailedStep = expected ? null : _step,
            Failure = expected ? null : failure,
            SimulatedSeconds = _now,
            Cutscenes = _cutscenes,
            Pranks = _pranks.Count,
        };
        return default;
    }

    private IEnumerable<bool> Play()
    {
        // One frame for the level to start, as a player looks before moving.
        yield return true;
        foreach (var step in _plan.Steps)
        {
            _step = step;
            var deadline = _now + step.Timeout;
            var frames = step.Kind switch
            {
                PlanStepKind.Go => Go(step.Target!, deadline),
                PlanStepKind.Take => Take(step.Item!, deadline),
                PlanStepKind.Choose => Choose(step.Item!, deadline),
                PlanStepKind.Wait => Wait(step.Condition!, deadline),
                _ => Cutscene(deadline),
            };
            foreach (var frame in frames)
            {
                yield return frame;
            }

            if (_failure != null)
            {
                if (step.Note != null)
                {
                    _failure += $" ({step.Note})";
                }

                yield break;
            }
        }

        _step = null;
        var end = _now + _plan.OutcomeTimeout;
        while (_now < end)
        {
            yield return true;
        }

        _failure = string.Create(CultureInfo.InvariantCulture, $"no outcome {_plan.OutcomeTimeout:0.#} s after the last step ({Where()})");
    }

    private IEnumerable<bool> Go(PlanTarget target, float deadline)
    {
        var goal = target.Locate(_scene!);
        if (goal == null)
        {
            _failure = $"the scene has no object {target}";
            yield break;
        }

        var corner = FindWay(goal.Value);
        var from = Flat(_player!.Transform.Position);
        var best = float.MaxValue;
        var bestAt = _now;
        while (true)
        {
            var at = Flat(_player.Transform.Position);
            var to = _corners[corner];
            var last = corner == _corners.Count - 1;
            var distance = Vector2.Distance(at, to);
            if (distance < (last ? REACH : CORNER_REACH) || (!last && Vector2.Dot(to - at, to - from) < 0f))
            {
                if (last)
                {
                    yield break;
                }

                from = to;
                corner++;
                best = float.MaxValue;
                continue;
            }

            if (_now > deadline)
            {
                _failure = string.Create(CultureInfo.InvariantCulture, $"{target} not reached in time, {Vector2.Distance(at, goal.Value):0.00} m short ({Where()})");
                yield break;
            }

            if (distance < best - 0.05f)
            {
                best = distance;
                bestAt = _now;
            }
            else if (_now - bestAt > STUCK_SECONDS)
            {
                // Pushed off the way (a door leaf, the Pro): the way from here.
                corner = FindWay(goal.Value);
                from = at;
                best = float.MaxValue;
                bestAt = _now;
                continue;
            }

            Steer(to - at);
            yield return true;
        }
    }

    /// <summary>Fills the corners of the way to <paramref name="goal"/> from where the player stands; returns the first to walk to.</summary>
    private int FindWay(Vector2 goal)
    {
        _corners.Clear();
        var start = _player!.Transform.Position;
        if (NavMesh.CalculatePath(start, new Vector3(goal.X, start.Y, goal.Y), _path))
        {
            foreach (var c in _path.Corners.Skip(1))
            {
                _corners.Add(Flat(c));
            }
        }

        // A goal off the mesh (inside a wardrobe, against a wall) is walked into straight from the mesh's edge.
        if (_corners.Count == 0 || Vector2.Distance(_corners[^1], goal) > REACH * 0.5f)
        {
            _corners.Add(goal);
        }

        return 0;
    }

    /// <summary>Holds the one of the eight key directions nearest to <paramref name="direction"/>.</summary>
    private void Steer(Vector2 direction)
    {
        var sector = (int)MathF.Round(MathF.Atan2(direction.Y, direction.X) / (MathF.PI / 4f));
        var (sin, cos) = MathF.SinCos(sector * MathF.PI / 4f);
        if (cos > 0.5f)
        {
            _keys.Add(ControlBindings.Get(GameAction.MoveRight).Key);
        }
        else if (cos < -0.5f)
        {
            _keys.Add(ControlBindings.Get(GameAction.MoveLeft).Key);
        }

        if (sin > 0.5f)
        {
            _keys.Add(ControlBindings.Get(GameAction.MoveUp).Key);
        }
        else if (sin < -0.5f)
        {
            _keys.Add(ControlBindings.Get(GameAction.MoveDown).Key);
        }
    }

    private IEnumerable<bool> Take(string item, float deadline)
    {
        foreach (var frame in Until(() => _takeButton?.CurrentItem != null, deadline, () => $"no take button came ({Where()})"))
        {
            yield return frame;
        }

        var offered = _takeButton?.CurrentItem?.Config.id;
        if (_failure != null || offered != item)
        {
            _failure ??= $"the take button offers {offered}, not {item}";
            yield break;
        }

        var had = Count(item);
        foreach (var frame in Press(ControlBindings.Get(GameAction.Take).Key).Concat(Until(() => Count(item) > had, deadline, () => $"{ControlBindings.Label(GameAction.Take)} did not take {item} ({Where()})")))
        {
            yield return frame;
        }
    }

    private IEnumerable<bool> Choose(string item, float deadline)
    {
        foreach (var frame in Until(() => PrankScreenShows, deadline, () => $"no prank screen came ({Where()})"))
        {
            yield return frame;
        }

        var index = _inventory!.GetAllItems().FindIndex(i => i.Id == item);
        if (_failure != null || index < 0 || index > 8)
        {
            _failure ??= $"the player carries no {item} to choose (carries {Carried()})";
            yield break;
        }

        // The item is used up when the bar is full and the prank is set.
        var had = Count(item);
        foreach (var frame in Press(ControlBindings.Get(GameAction.Item1 + index).Key).Concat(Until(() => Count(item) < had, deadline, () => $"choosing {item} set no prank ({Where()})")))
        {
            yield return frame;
        }
    }

    private IEnumerable<bool> Wait(PlanCondition condition, float deadline)
    {
        if (_pro == null && (condition.ProIn ?? condition.ProNotIn ?? (object?)condition.ProNear ?? (object?)condition.ProAway ?? condition.ClearTo) != null)
        {
            _failure = "the level has no Pro to wait for";
            return Array.Empty<bool>();
        }

        return Until(() => Holds(condition), deadline, () => $"it never held ({Where()})");
    }

    private IEnumerable<bool> Cutscene(float deadline)
    {
        var before = _cutscenes;
        return Until(() => _cutscenes > before, deadline, () => $"no cutscene played to its end ({Where()})");
    }

    /// <summary>Frames with nothing held until <paramref name="done"/> holds; past <paramref name="deadline"/> the step fails with <paramref name="failure"/>.</summary>
    private IEnumerable<bool> Until(Func<bool> done, float deadline, Func<string> failure)
    {
        while (!done())
        {
            if (_now > deadline)
            {
                _failure = failure();
                yield break;
            }

            yield return true;
        }
    }

    /// <summary>A key held for one frame and released for the next, as a tap.</summary>
    private IEnumerable<bool> Press(Key key)
    {
        _keys.Add(key);
        yield return true;
        yield return true;
    }

    private bool Holds(PlanCondition c)
    {
        var pro = _pro == null ? Vector2.Zero : Flat(_pro.Transform.Position);
        return (c.ProIn is not { } inRoom || RoomsAt(pro).Contains(inRoom))
               && (c.ProNotIn is not { } outRoom || !RoomsAt(pro).Contains(outRoom))
               && (c.ProNear is not { } near || near.Locate(_scene!) is { } n && Vector2.Distance(n, pro) <= c.Within)
               && (c.ProAway is not { } away || away.Locate(_scene!) is { } a && Vector2.Distance(a, pro) > c.Within)
               && (c.ClearTo is not { } clear || clear.Locate(_scene!) is { } to && WayIsClear(to))
               && (c.Pranks is not { } pranks || (_counter?.SuccesPrankCount ?? 0) >= pranks)
               && (c.Offered is not { } offered || (offered == "take" ? _takeButton?.CurrentItem != null : PrankScreenShows))
               && (c.Hidden is not { } hidden || _player!.IsHidden == hidden);
    }

    /// <summary>Whether the Pro's cone, as it lies now, covers no point of the way from the player to <paramref name="to"/>.</summary>
    private bool WayIsClear(Vector2 to)
    {
        var fov = _pro!.FieldOfView;
        if (!fov.Enabled)
        {
            return true;
        }

        var start = _player!.Transform.Position;
        // Asked every frame a step waits on it, so the way is kept in one list.
        var points = _clearWay;
        points.Clear();
        points.Add(Flat(start));
        if (NavMesh.CalculatePath(start, new Vector3(to.X, start.Y, to.Y), _path))
        {
            var corners = _path.Corners;
            for (var i = 1; i < corners.Count; i++)
            {
                points.Add(Flat(corners[i]));
            }
        }

        points.Add(to);
        for (var i = 1; i < points.Count; i++)
        {
            var length = Vector2.Distance(points[i - 1], points[i]);
            var samples = Math.Max(1, (int)MathF.Ceiling(length / CLEAR_STEP));
            for (var s = 0; s <= samples; s++)
            {
                if (Seen(fov, Vector2.Lerp(points[i - 1], points[i], s / (float)samples)))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>What the Pro's vision would find at <paramref name="point"/>: in the cone's reach and not behind a wall.</summary>
    private static bool Seen(FieldOfView fov, Vector2 point)
    {
        var origin = fov.Transform.Position;
        var offset = new Vector3(point.X, origin.Y, point.Y) - origin;
        var distance = offset.Length();
        if (distance < 1e-4f)
        {
            return true;
        }

        var direction = offset / distance;
        var radius = Mathx.Angle(fov.Transform.Forward, direction) < fov.viewAngle * 0.5f ? fov.viewRadius : fov.backViewRadius;
        return distance < radius + CLEAR_MARGIN
               && !Tiptoe.Engine.Physics.Physics.Raycast(origin + (Vector3.UnitY * SIGHT_HEIGHT), direction, distance, fov.obstacleMask);
    }

    private IEnumerable<Room> RoomsAt(Vector2 point)
    {
        foreach (var room in _rooms)
        {
            var collider = room.GetComponentOrNull<Tiptoe.Engine.Physics.Collider>();
            if (collider == null)
            {
                continue;
            }

            var (min, max) = collider.WorldBounds;
            if (point.X >= min.X && point.X <= max.X && point.Y >= min.Z && point.Y <= max.Z)
            {
                yield return room.room;
            }
        }
    }

    private bool PrankScreenShows => _prankScreen != null && _prankScreen.ItemButtons.Any(b => b.button != null && b.button.SceneObject.ActiveInHierarchy);

    private int Count(string item) => _inventory!.GetAllItems().Count(i => i.Id == item);

    private string Carried() => _inventory!.GetAllItems().Count == 0 ? "nothing" : string.Join(", ", _inventory.GetAllItems().Select(i => i.Id));

    private string Where()
    {
        var player = Flat(_player!.Transform.Position);
        var text = FormattableString.Invariant($"at {_now:0.0} s the player at [{player.X:0.00}, {player.Y:0.00}]{(_player.IsHidden ? " hidden" : string.Empty)}");
        if (_pro != null)
        {
            var pro = Flat(_pro.Transform.Position);
            var rooms = string.Join("/", RoomsAt(pro));
            text += FormattableString.Invariant($", the Pro at [{pro.X:0.00}, {pro.Y:0.00}] in {(rooms.Length == 0 ? "no room" : rooms)} ({_pro.CurrentState?.GetType().Name})");
        }

        return text + $", carrying {Carried()}, pranks done {_counter?.SuccesPrankCount ?? 0}";
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
