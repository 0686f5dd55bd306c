/*
 * Turns controller indices and clip tracks into flat arrays once, then reads only those arrays
 * each frame. Step moves normalised time on, calls the clip events passed, ends or starts fades
 * and finishes with WritePose, which sums weighted samples per property and divides by the summed
 * weight. Play takes the same Exit, Enter and WritePose path at once. Both go through Prepare
 * first, which resets the state when another controller is assigned and binds the rig when needed.
 * The parameter setters need only the first half of that preparation, so they work before the rig
 * is bound.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Animation;

/// <summary>
/// Plays a controller's states on the objects below its own: parameters set by game code choose the
/// transitions, the states' clips pose the rig. Runs in game time (a paused game freezes the pose)
/// unless <see cref="updateMode"/> says otherwise.
/// </summary>
/// <remarks>
/// Each frame, after the updates and routines: the playing states advance, a finished cross-fade
/// ends, the transitions of any state and then of the current state are checked (not during a
/// cross-fade), and the pose is written. A property that no playing clip animates keeps its value.
/// Clips are bound to the rig on the first frame (or <see cref="Play(string)"/>); call <see cref="Rebind"/>
/// after changing the rig's objects.
/// </remarks>
public sealed class Animator : Behaviour
{
    /// <summary>The state machine played.</summary>
    public AnimatorController? controller;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>
    /// One number per controller parameter, at the parameter's index; bools and triggers are held
    /// as 0 or 1, integers as floats.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    /// <summary>
    /// The controller the arrays were built for. It is compared by reference, so editing the lists
    /// of the same controller in place is not noticed.
    /// </summary>
    private AnimatorController? _preparedFor;
    private bool _bound;
    /// <summary>
    /// The distinct animated properties of the bound clips; null where binding failed, so that the
    /// indices still line up with the offsets and weights.
    /// </summary>
    private BoundProperty?[] _props = Array.Empty<BoundProperty?>();
    /// <summary>
    /// Where each property's values begin in the sum array.
    /// </summary>
    private int[] _offsets = Array.Empty<int>();
    private float[] _accum = Array.Empty<float>();
    /// <summary>
    /// The total weight added to each property in this pose; zero means no clip touched it.
    /// </summary>
    private float[] _weights = Array.Empty<float>();
    private AnimationClip[] _clips = Array.Empty<AnimationClip>();
    /// <summary>
    /// By clip and then track, the index of the property written, or -1 for a track that is
    /// skipped.
    /// </summary>
    private int[][] _clipMaps = Array.Empty<int[]>();
    /// <summary>
    /// By state and then blend entry, the index of the clip, or -1 for an entry without one. A
    /// state with a single clip has one entry.
    /// </summary>
    private int[][] _stateClips = Array.Empty<int[]>();
    private AnimationStateBehaviour[][] _behaviours = Array.Empty<AnimationStateBehaviour[]>();
    /// <summary>
    /// Index of the playing state in the controller, -1 until one is entered.
    /// </summary>
    private int _current = -1;
    /// <summary>
    /// Counted in plays, not seconds, and not wrapped: 2.25 is a quarter into the third pass.
    /// Double precision keeps the tiny step back that Step takes for a fresh state.
    /// </summary>
    private double _currentTime;
    /// <summary>
    /// The state being faded from, -1 when there is no cross-fade.
    /// </summary>
    private int _previous = -1;
    private double _previousTime;
    /// <summary>
    /// Seconds since the fade began, not scaled by the animator's or the states' speed.
    /// </summary>
    private float _fade;
    private float _fadeDuration;
    private HashSet<string>? _warned;
    private SceneCallbackList?[][] _clipEvents = Array.Empty<SceneCallbackList?[]>();
    /// <summary>
    /// Set by Enter and used up by the next Step, so that events keyed exactly at the starting time
    /// are not missed.
    /// </summary>
    private bool _freshState;

    /// <summary>The name of the state playing (the one faded to during a cross-fade); empty before the first frame.</summary>
    public string CurrentStateName => _current >= 0 && controller != null ? controller.states[_current].name : string.Empty;

    /// <summary>Whether a cross-fade is under way.</summary>
    public bool IsInTransition => _previous >= 0;

    /// <summary>The state playing and how far it has played.</summary>
    public AnimatorStateInfo GetCurrentStateInfo() => InfoOf(_current, _currentTime);

    /// <summary>
    /// The trigger stays set until a transition with a condition on it fires, or until it is reset.
    /// </summary>
    public void SetTrigger(string name) => SetValue(name, 1f);

    public void ResetTrigger(string name) => SetValue(name, 0f);

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f);

    public bool GetBool(string name) => GetValue(name) != 0f;

    public void SetFloat(string name, float value) => SetValue(name, value);

    public float GetFloat(string name) => GetValue(name);

    /// <summary>
    /// Stored as a float, so whole numbers beyond 16,777,216 may be rounded.
    /// </summary>
    public void SetInteger(string name, int value) => SetValue(name, value);

    /// <summary>
    /// Cuts the fraction off towards zero: 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)GetValue(name);

    /// <summary>
    /// Switches to the state <paramref name="stateName"/> at once from its start; when that state is
    /// already playing (and not fading), it goes on where it is, so asking again for the walk a character
    /// is in does not restart its step. The form scene callbacks and sequence signals call.
    /// </summary>
    public void Play(string stateName)
    {
        // During a fade this test fails even for the state being faded to, so the call then
        // restarts that state and drops the fade.
        if (Prepare() && _previous < 0 && _current >= 0 && controller!.states[_current].name == stateName)
        {
            return;
        }

        Play(stateName, 0f);
    }

    /// <summary>Switches to the state <paramref name="stateName"/> at once, without a cross-fade, starting at <paramref name="normalizedTime"/>.</summary>
    /// <remarks>The state playing (and one being faded from) is left first, then the new one is entered and the pose written.</remarks>
    public void Play(string stateName, float normalizedTime)
    {
        if (!Prepare())
        {
            return;
        }

        var index = controller!.StateIndex(stateName);
        if (index < 0)
        {
            WarnOnce("state " + stateName, $"{SceneObject.Path}: the animator has no state '{stateName}'");
            return;
        }

        if (_previous >= 0)
        {
            // The fade is cleared before the old state is told, so its behaviours see
            // IsInTransition as false and the state cannot be left a second time.
            var p = _previous;
            _previous = -1;
            Exit(p, _previousTime);
        }

        if (_current >= 0)
        {
            Exit(_current, _currentTime);
        }

        // The index and time must be set before Enter, which compares its argument with the
        // current state to mark it fresh and to report the right time.
        _current = index;
        _currentTime = normalizedTime;
        Enter(index);
        WritePose();
    }

    /// <summary>Binds the clips to the rig again, after objects below the animator were added or renamed.</summary>
    public void Rebind()
    {
        // Only the binding is dropped; the playing state, its time and the parameters are kept,
        // and the new binding shows in the next pose written.
        _bound = false;
        Prepare();
    }

    /// <summary>
    /// Without a current game loop nothing is registered.
    /// </summary>
    protected override void OnEnable() => GameLoop.Current?.GetSystem<AnimatorSystem>().Add(this);

    protected override void OnDisable() => GameLoop.Current?.FindSystem<AnimatorSystem>()?.Remove(this);

    /// <summary>Advances the animator by <paramref name="dt"/> seconds and writes the pose.</summary>
    internal void Step(float dt)
    {
        if (!Prepare())
        {
            return;
        }

        // Nothing has played yet, or the controller was replaced. A Play before the first step has
        // already set a state, and the default is then not entered.
        if (_current < 0)
        {
            _current = controller!.DefaultStateIndex;
            _currentTime = 0;
            Enter(_current);
        }

        var scaled = dt * speed;
        // A state just entered also calls the events keyed where it starts.
        var before = _freshState ? _currentTime - 1e-9 : _currentTime;
        // Cleared before the events run, because an event may call Play and mark a new state as
        // fresh for the next step.
        _freshState = false;
        _currentTime += scaled * StateRate(_current);
        // Only the state being entered calls events; the one being faded from advances silently.
        FireEvents(_current, before, _currentTime);
        // An event may have assigned another controller, and the state indices held here would not
        // belong to it.
        if (_current < 0 || _preparedFor != controller)
        {
            return;
        }

        if (_previous >= 0)
        {
            _previousTime += scaled * StateRate(_previous);
            // Uses the plain step, so a fade still finishes when speed is zero.
            _fade += dt;
            if (_fade >= _fadeDuration)
            {
                var p = _previous;
                _previous = -1;
                Exit(p, _previousTime);
            }
        }

        // Also reached in the step in which a fade ended, so the next transition need not wait a
        // frame.
        if (_previous < 0)
        {
            CheckTransitions();
        }

        WritePose();
    }

    /// <summary>
    /// Parameters come first for two reasons: a new controller clears the binding, and the
    /// controller's own preparation sorts the blend entries by threshold, the order in which Bind
    /// records their clips. Returns false when there is no controller or it has no states.
    /// </summary>
    private bool Prepare()
    {
        if (!PrepareParameters())
        {
            return false;
        }

        if (!_bound)
        {
            Bind();
        }

        return true;
    }

    /// <summary>Readies the parameters and behaviours for the current controller, without touching the rig.</summary>
    private bool PrepareParameters()
    {
        if (controller == null || controller.states.Count == 0)
        {
            return false;
        }

        if (_preparedFor != controller)
        {
            foreach (var e in controller.Prepare())
            {
                WarnOnce(e, e);
            }

            _preparedFor = controller;
            // Values set under the former controller are lost here. Triggers start unset whatever
            // their written value, and a bool's non-zero value becomes 1.
            _values = new float[controller.parameters.Count];
            for (var i = 0; i < _values.Length; i++)
            {
                var p = controller.parameters[i];
                _values[i] = p.type is AnimatorParameterType.Trigger ? 0f : p.type == AnimatorParameterType.Bool ? (p.value != 0f ? 1f : 0f) : p.value;
            }

            _behaviours = new AnimationStateBehaviour[controller.states.Count][];
            for (var s = 0; s < _behaviours.Length; s++)
            {
                var list = controller.states[s].behaviours;
                _behaviours[s] = new AnimationStateBehaviour[list.Count];
                for (var b = 0; b < list.Count; b++)
                {
                    _behaviours[s][b] = (AnimationStateBehaviour)FieldCopier.CopyValue(list[b], new CloneMap())!;
                }
            }

            // These indices meant states of the former controller. The next Step enters the new
            // default state, unless Play chooses one first.
            _current = -1;
            _previous = -1;
            _bound = false;
        }

        return true;
    }

    /// <summary>
    /// Collects the distinct clips, gives each distinct property one slot and lays the slots out in
    /// the shared sum array. A track or event that fails to bind stays unbound until Rebind or a
    /// change of controller.
    /// </summary>
    private void Bind()
    {
        _bound = true;
        var c = controller!;
        var clips = new List<AnimationClip>();
        var stateClips = new int[c.states.Count][];
        for (var s = 0; s < c.states.Count; s++)
        {
            var st = c.states[s];
            var list = new List<int>();
            if (st.blend.Count > 0)
            {
                foreach (var m in st.blend)
                {
                    // An entry without a clip keeps its place as -1, so position i here still
                    // matches blend entry i when weights are asked for.
                    list.Add(m.clip == null ? -1 : IndexOf(clips, m.clip));
                }
            }
            else if (st.clip != null)
            {
                list.Add(IndexOf(clips, st.clip));
            }

            stateClips[s] = list.ToArray();
        }

        var keys = new List<(string Path, string Property)>();
        var props = new List<BoundProperty?>();
        var maps = new int[clips.Count][];
        for (var ci = 0; ci < clips.Count; ci++)
        {
            var tracks = clips[ci].tracks;
            maps[ci] = new int[tracks.Count];
            for (var k = 0; k < tracks.Count; k++)
            {
                maps[ci][k] = BindTrack(clips[ci], tracks[k], keys, props);
            }
        }

        _clips = clips.ToArray();
        _stateClips = stateClips;
        _clipMaps = maps;
        _props = props.ToArray();
        _offsets = new int[_props.Length];
        var total = 0;
        for (var i = 0; i < _props.Length; i++)
        {
            // Running sum of the widths: properties of 3, 4 and 1 values start at 0, 3 and 7, and
            // the total is 8. A failed binding takes no room.
            _offsets[i] = total;
            total += _props[i]?.Width ?? 0;
        }

        _accum = new float[total];
        _weights = new float[_props.Length];
        _clipEvents = new SceneCallbackList?[_clips.Length][];
        for (var ci = 0; ci < _clips.Length; ci++)
        {
            var events = _clips[ci].events;
            _clipEvents[ci] = new SceneCallbackList?[events.Count];
            for (var k = 0; k < events.Count; k++)
            {
                _clipEvents[ci][k] = BindEvent(_clips[ci], events[k]);
            }
        }

        static int IndexOf(List<AnimationClip> clips, AnimationClip clip)
        {
            // A clip used by several states is listed once, so its tracks and events are bound
            // once.
            var i = clips.IndexOf(clip);
            if (i < 0)
            {
                clips.Add(clip);
                i = clips.Count - 1;
            }

            return i;
        }
    }

    /// <summary>
    /// Returns the slot of the track's property, or -1 when it cannot be animated. The two lists
    /// grow together, so an index in one is valid in the other.
    /// </summary>
    private int BindTrack(AnimationClip clip, AnimationTrack track, List<(string, string)> keys, List<BoundProperty?> props)
    {
        var key = (track.path, track.property);
        var index = keys.IndexOf(key);
        if (index >= 0)
        {
            // Another clip animates the same property: share its binding.
            var shared = props[index];
            if (shared != null && !BoundProperty.KeysFit(shared.Kind, track.KeyWidth))
            {
                WarnOnce("width " + clip.Name + track.path + ":" + track.property, $"{SceneObject.Path}: clip {clip.Name} cannot animate {track.property} of '{track.path}': its keys hold {track.KeyWidth} values, and the property takes {BoundProperty.KeyWidthOf(shared.Kind)}");
                return -1;
            }

            return shared == null ? -1 : index;
        }

        var bound = BoundProperty.Bind(SceneObject, track, out var error);
        if (bound == null)
        {
            WarnOnce("bind " + track.path + ":" + track.property, $"{SceneObject.Path}: clip {clip.Name} cannot animate {track.property} of '{track.path}': {error}");
        }

        // Failures are recorded too, as null, so later clips with the same path and property do
        // not try the binding again.
        keys.Add(key);
        props.Add(bound);
        return bound == null ? -1 : keys.Count - 1;
    }

    /// <summary>
    /// Takes the first component with a fitting operation and turns the text into its argument now,
    /// so that firing has no text to read. When the text does not fit, the search ends without
    /// trying later components.
    /// </summary>
    private SceneCallbackList? BindEvent(AnimationClip clip, AnimationEvent e)
    {
        var hasArg = e.arg != null;
        foreach (var c in SceneObject.Components)
        {
            var m = SceneCallbackList.FindMethod(c.GetType(), e.method, hasArg);
            if (m == null)
            {
                continue;
            }

            object? argument = null;
            if (hasArg && !ArgumentText.TryParse(e.arg!, m.GetParameters()[0].ParameterType, out argument))
            {
                WarnOnce("event " + e.method + e.arg, $"{SceneObject.Path}: clip {clip.Name}: '{e.arg}' is not a {m.GetParameters()[0].ParameterType.Name} for {c.GetType().Name}.{e.method}");
                return null;
            }

            var list = new SceneCallbackList();
            list.AddEntry(c, e.method, argument, hasArg);
            return list;
        }

        WarnOnce("event " + e.method, $"{SceneObject.Path}: clip {clip.Name} calls {e.method}, which no component of the object offers {(hasArg ? "with one parameter" : "without parameters")}");
        return null;
    }

    /// <summary>Calls the events of the state's heaviest clip that its playing passed, from <paramref name="from"/> to <paramref name="to"/> (normalised times).</summary>
    private void FireEvents(int state, double from, double to)
    {
        var clips = _stateClips[state];
        // In a blend only one clip calls its events, or footsteps keyed in both walk and run would
        // sound twice. On equal weights the earlier entry wins.
        var best = -1;
        var bestWeight = -1f;
        for (var i = 0; i < clips.Length; i++)
        {
            var w = clips.Length == 1 ? 1f : BlendWeight(state, i);
            if (clips[i] >= 0 && w > bestWeight)
            {
                best = clips[i];
                bestWeight = w;
            }
        }

        // A state that stands still or plays backwards calls nothing.
        if (best < 0 || _clipEvents[best].Length == 0 || to <= from)
        {
            return;
        }

        // Locals keep the loop on this clip even if an event switches state or rebinds; the
        // remaining events of the passed span are still called.
        var clip = _clips[best];
        var calls = _clipEvents[best];
        var length = (double)clip.Length;
        var a = from * length;
        var b = to * length;
        for (var k = 0; k < calls.Length; k++)
        {
            var call = calls[k];
            var t = (double)clip.events[k].time;
            if (call == null)
            {
                continue;
            }

            if (!clip.loop)
            {
                // The span excludes its start and includes its end, so an event lying exactly on a
                // frame boundary is called in one frame only.
                if (t > a && t <= b && t <= length)
                {
                    call.Invoke();
                }

                continue;
            }

            // Each pass of a looping clip reaches the event once; a long step may pass it more than once.
            var n = a < t ? 0 : Math.Floor((a - t) / length) + 1;
            // Here n is the first pass whose event lies after the start. With a length of 2 and an
            // event at 0.5, going from 2.4 to 2.6 gives n = 1, and 0.5 + 2 = 2.5 is reached. At
            // most four calls are made per event and step, which bounds the work of a very long
            // step.
            for (var passes = 0; t + (n * length) <= b && passes < 4; n++, passes++)
            {
                call.Invoke();
            }
        }
    }

    /// <summary>
    /// Plays per second: a state of speed 1.5 over 3 seconds advances by 0.5 each second. The speed
    /// parameter multiplies this, so zero freezes the state and a negative value runs it backwards.
    /// </summary>
    private float StateRate(int state)
    {
        var st = controller!.states[state];
        var rate = st.speed;
        if (st.SpeedParameterIndex >= 0)
        {
            rate *= _values[st.SpeedParameterIndex];
        }

        var length = StateLength(state);
        return rate / length;
    }

    /// <summary>Seconds of one play of a state: its clip's length, or the blend's weighted length.</summary>
    private float StateLength(int state)
    {
        var clips = _stateClips[state];
        if (clips.Length == 0)
        {
            // A state without clips counts as one second long, so its exit time still works,
            // measured in seconds at speed 1.
            return 1f;
        }

        if (clips.Length == 1)
        {
            return clips[0] < 0 ? 1f : _clips[clips[0]].Length;
        }

        // With a 1 second walk at weight 0.25 and a 0.6 second run at 0.75, the length is 0.25 +
        // 0.45 = 0.7 seconds. Both clips are sampled at the same normalised time, which keeps
        // their steps in phase.
        var length = 0f;
        for (var i = 0; i < clips.Length; i++)
        {
            var w = BlendWeight(state, i);
            if (w > 0f && clips[i] >= 0)
            {
                length += w * _clips[clips[i]].Length;
            }
        }

        return length > 0f ? length : 1f;
    }

    /// <summary>
    /// At most two neighbouring entries share the weight, and it sums to 1. With thresholds 0, 2
    /// and 6 and a value of 3, t is (3 - 2) / (6 - 2) = 0.25, so the second entry gets 0.75 and the
    /// third 0.25. Relies on the thresholds being in ascending order.
    /// </summary>
    private float BlendWeight(int state, int child)
    {
        var st = controller!.states[state];
        var blend = st.blend;
        if (blend.Count < 2)
        {
            return 1f;
        }

        var v = st.BlendParameterIndex >= 0 ? _values[st.BlendParameterIndex] : 0f;
        if (v <= blend[0].threshold)
        {
            return child == 0 ? 1f : 0f;
        }

        if (v >= blend[^1].threshold)
        {
            return child == blend.Count - 1 ? 1f : 0f;
        }

        for (var i = 0; i < blend.Count - 1; i++)
        {
            var a = blend[i].threshold;
            var b = blend[i + 1].threshold;
            // Two equal thresholds form an empty interval that no value matches, so the division
            // never meets a zero span.
            if (v >= a && v < b)
            {
                var t = b > a ? (v - a) / (b - a) : 0f;
                return child == i ? 1f - t : child == i + 1 ? t : 0f;
            }
        }

        // A value that is not a number fails the comparisons above and ends here; the state then
        // adds nothing to the pose.
        return 0f;
    }

    /// <summary>
    /// List order is priority: the first transition that can fire is taken, and no more than one
    /// per step.
    /// </summary>
    private void CheckTransitions()
    {
        var c = controller!;
        foreach (var t in c.anyStateTransitions)
        {
            if (CanFire(t, fromAnyState: true))
            {
                Fire(t);
                return;
            }
        }

        foreach (var t in c.states[_current].transitions)
        {
            if (CanFire(t, fromAnyState: false))
            {
                Fire(t);
                return;
            }
        }
    }

    private bool CanFire(AnimatorTransition t, bool fromAnyState)
    {
        // The self check keeps an any-state transition on a lasting bool from re-entering its
        // target each step. A state's own transition to itself is not held back by it.
        if (t.TargetIndex < 0 || (fromAnyState && t.TargetIndex == _current && !t.canTransitionToSelf))
        {
            return false;
        }

        // The small tolerance accepts a time that rounding left just short of the exit point.
        // Since time is not wrapped, the exit time stays met on later passes of a loop.
        if (t.hasExitTime && _currentTime < t.exitTime - 1e-6)
        {
            return false;
        }

        // Conditions must hold together; one whose parameter was not found blocks the transition,
        // and an empty list passes.
        foreach (var cond in t.conditions)
        {
            if (cond.ParameterIndex < 0)
            {
                return false;
            }

            var v = _values[cond.ParameterIndex];
            var ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => v == cond.threshold,
                _ => v != cond.threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Fire(AnimatorTransition t)
    {
        // Triggers are used up before any behaviour is called, so one set again in OnStateExit or
        // OnStateEnter survives for the next check.
        foreach (var cond in t.conditions)
        {
            if (controller!.parameters[cond.ParameterIndex].type == AnimatorParameterType.Trigger)
            {
                _values[cond.ParameterIndex] = 0f;
            }
        }

        if (t.duration <= 0f)
        {
            Exit(_current, _currentTime);
            _current = t.TargetIndex;
            _currentTime = 0;
            Enter(_current);
            return;
        }

        // The old state is kept playing and is left later, by Step when the fade ends or by Play
        // if it cuts in. With the fade at 0, the pose written in this step is still wholly the old
        // state's.
        _previous = _current;
        _previousTime = _currentTime;
        _current = t.TargetIndex;
        _currentTime = 0;
        _fade = 0f;
        _fadeDuration = t.duration;
        Enter(_current);
    }

    private void WritePose()
    {
        if (_props.Length == 0 || _current < 0)
        {
            return;
        }

        Array.Clear(_accum);
        Array.Clear(_weights);
        if (_previous >= 0)
        {
            // A fade of 0.2 seconds that is 0.05 in gives the new state 0.25 and the old one 0.75.
            var w = _fadeDuration > 0f ? Math.Clamp(_fade / _fadeDuration, 0f, 1f) : 1f;
            SampleState(_previous, _previousTime, 1f - w);
            SampleState(_current, _currentTime, w);
        }
        else
        {
            SampleState(_current, _currentTime, 1f);
        }

        Span<float> v = stackalloc float[4];
        for (var p = 0; p < _props.Length; p++)
        {
            var w = _weights[p];
            var prop = _props[p];
            if (w <= 0f || prop == null)
            {
                continue;
            }

            var width = prop.Width;
            var src = _accum.AsSpan(_offsets[p], width);
            for (var k = 0; k < width; k++)
            {
                // Dividing by the weight received gives a property that only one side of a fade
                // animates its full value: 10 sampled at weight 0.25 is summed as 2.5 and comes
                // back as 10.
                v[k] = src[k] / w;
            }

            if (prop.Kind == AnimatedValueKind.Rotation)
            {
                // A weighted sum of unit quaternions is shorter than 1 when they differ, so it is
                // scaled back to unit length. A near-zero sum is left alone to avoid dividing by
                // almost nothing.
                var len = MathF.Sqrt((v[0] * v[0]) + (v[1] * v[1]) + (v[2] * v[2]) + (v[3] * v[3]));
                if (len > 1e-6f)
                {
                    for (var k = 0; k < 4; k++)
                    {
                        v[k] /= len;
                    }
                }
            }

            prop.Write(v[..width]);
        }
    }

    /// <summary>
    /// Splits the state's weight over its blend entries; each clip's final weight is the product of
    /// the two.
    /// </summary>
    private void SampleState(int state, double normalizedTime, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        var clips = _stateClips[state];
        for (var i = 0; i < clips.Length; i++)
        {
            var w = clips.Length == 1 ? 1f : BlendWeight(state, i);
            if (w > 0f && clips[i] >= 0)
            {
                SampleClip(clips[i], normalizedTime, weight * w);
            }
        }
    }

    private void SampleClip(int clipIndex, double normalizedTime, float weight)
    {
        var clip = _clips[clipIndex];
        var time = clip.LocalTime(normalizedTime * clip.Length);
        var map = _clipMaps[clipIndex];
        Span<float> v = stackalloc float[4];
        for (var k = 0; k < map.Length; k++)
        {
            var p = map[k];
            if (p < 0)
            {
                continue;
            }

            var prop = _props[p]!;
            clip.tracks[k].Evaluate(time, prop.Kind, v);
            var width = prop.Width;
            var dst = _accum.AsSpan(_offsets[p], width);

            // q and −q are the same rotation: add the one on the side of what is summed so far, so a blend never cancels out.
            var w = prop.Kind == AnimatedValueKind.Rotation && _weights[p] > 0f
                && ((dst[0] * v[0]) + (dst[1] * v[1]) + (dst[2] * v[2]) + (dst[3] * v[3])) < 0f ? -weight : weight;
            for (var i = 0; i < width; i++)
            {
                dst[i] += v[i] * w;
            }

            // Adds the plain weight even when the sample was negated, because WritePose divides by
            // how much was added, not by its sign.
            _weights[p] += weight;
        }
    }

    private void Enter(int state)
    {
        if (state == _current)
        {
            _freshState = true;
        }

        var info = InfoOf(state, state == _current ? _currentTime : 0);
        // Each call is guarded on its own, so a behaviour that throws is logged and neither stops
        // the others nor breaks off the step.
        foreach (var b in _behaviours[state])
        {
            try
            {
                b.OnStateEnter(this, info);
            }
            catch (Exception e)
            {
                Log.Error($"Exception in {b.GetType().Name}.OnStateEnter on {SceneObject.Path} ({info.Name}): {e}");
            }
        }
    }

    private void Exit(int state, double time)
    {
        var info = InfoOf(state, time);
        foreach (var b in _behaviours[state])
        {
            try
            {
                b.OnStateExit(this, info);
            }
            catch (Exception e)
            {
                Log.Error($"Exception in {b.GetType().Name}.OnStateExit on {SceneObject.Path} ({info.Name}): {e}");
            }
        }
    }

    /// <summary>
    /// Answers the default value while no state plays or the clips are not yet bound, since
    /// StateLength reads the table that Bind builds.
    /// </summary>
    private AnimatorStateInfo InfoOf(int state, double time) =>
        state < 0 || controller == null || _stateClips.Length <= state
            ? default
            : new AnimatorStateInfo(controller.states[state].name, (float)time, StateLength(state));

    /// <summary>
    /// Looking up the index prepares the parameters, so a value set before the first frame is kept
    /// when playing starts. An unknown name changes nothing and warns once.
    /// </summary>
    private void SetValue(string name, float value)
    {
        var i = ParameterIndex(name);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    private float GetValue(string name)
    {
        var i = ParameterIndex(name);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>
    /// Searches by name on each call and answers -1, with a warning, when the name is unknown or
    /// the controller is missing or has no states.
    /// </summary>
    private int ParameterIndex(string name)
    {
        if (!PrepareParameters())
        {
            WarnOnce("no controller", $"{(IsDestroyed ? "(destroyed)" : SceneObject.Path)}: the animator has no controller");
            return -1;
        }

        var i = controller!.ParameterIndex(name);
        if (i < 0)
        {
            WarnOnce("parameter " + name, $"{SceneObject.Path}: the animator's controller has no parameter '{name}'");
        }

        return i;
    }

    /// <summary>
    /// The key decides what counts as the same problem, not the message. Keys are kept across
    /// Rebind and controller changes, so a problem that returns each frame is logged once per
    /// animator.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }
}
