using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Animation;

/// <summary>
/// A state machine of clips driven by parameters, shared by every animator that names it. Written as
/// a data asset:
/// <code>
/// { "type": "AnimatorController",
///   "parameters": [ { "name": "Speed" }, { "name": "Take", "type": "Trigger" } ],
///   "states": [
///     { "name": "Move", "blendParameter": "Speed",
///       "blend": [ { "clip": "animation/idle", "threshold": 0 }, { "clip": "animation/walk", "threshold": 2 } ],
///       "transitions": [ { "to": "Take", "conditions": [ { "parameter": "Take" } ], "duration": 0.1 } ] },
///     { "name": "Take", "clip": "animation/take",
///       "transitions": [ { "to": "Move", "hasExitTime": true, "exitTime": 1 } ] } ],
///   "anyStateTransitions": [] }
/// </code>
/// The first state is the default unless <see cref="defaultState"/> names another.
/// </summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorParameter> parameters = new();

    public List<AnimatorState> states = new();

    /// <summary>Transitions that may fire from whatever state is playing; they are checked before the state's own.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();

    /// <summary>The state played first; empty for the first state.</summary>
    public string defaultState = string.Empty;

    private List<string>? _errors;

    internal int DefaultStateIndex { get; private set; }

    /// <summary>The content errors found when the controller was prepared (unknown state or parameter names).</summary>
    public IReadOnlyList<string> Errors => Prepare();

    /// <summary>The index of the parameter called <paramref name="name"/>, or -1.</summary>
    public int ParameterIndex(string name)
    {
        for (var i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The index of the state called <paramref name="name"/>, or -1.</summary>
    public int StateIndex(string name)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name == name)
            {
                return i;
            }
        }

        return -1;
    }

    protected internal override void OnLoaded(IList<string> errors)
    {
        _errors = null;
        foreach (var e in Prepare())
        {
            errors.Add(e);
        }
    }

    /// <summary>Resolves names into indices once; later calls answer the same errors.</summary>
    internal IReadOnlyList<string> Prepare()
    {
        if (_errors != null)
        {
            return _errors;
        }

        var errors = new List<string>();
        DefaultStateIndex = 0;
        if (states.Count == 0)
        {
            errors.Add($"{this}: has no states");
        }

        if (!string.IsNullOrEmpty(defaultState))
        {
            DefaultStateIndex = StateIndex(defaultState);
            if (DefaultStateIndex < 0)
            {
                errors.Add($"{this}: the default state '{defaultState}' does not exist");
                DefaultStateIndex = 0;
            }
        }

        foreach (var s in states)
        {
            s.SpeedParameterIndex = Resolve(s.speedParameter, $"state {s.name} speed", errors);
            s.BlendParameterIndex = Resolve(s.blendParameter, $"state {s.name} blend", errors);
            s.blend.Sort(static (a, b) => a.threshold.CompareTo(b.threshold));
            foreach (var t in s.transitions)
            {
                ResolveTransition(t, s.name, errors);
            }
        }

        foreach (var t in anyStateTransitions)
        {
            ResolveTransition(t, "any state", errors);
        }

        _errors = errors;
        return errors;
    }

    private void ResolveTransition(AnimatorTransition t, string from, List<string> errors)
    {
        t.TargetIndex = StateIndex(t.to);
        if (t.TargetIndex < 0)
        {
            errors.Add($"{this}: the transition from {from} leads to '{t.to}', which does not exist");
        }

        foreach (var c in t.conditions)
        {
            c.ParameterIndex = Resolve(c.parameter, $"a condition of the transition from {from} to {t.to}", errors);
            if (string.IsNullOrEmpty(c.parameter))
            {
                errors.Add($"{this}: a condition of the transition from {from} to {t.to} names no parameter");
            }
        }
    }

    private int Resolve(string name, string where, List<string> errors)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        var i = ParameterIndex(name);
        if (i < 0)
        {
            errors.Add($"{this}: {where} uses the parameter '{name}', which does not exist");
        }

        return i;
    }
}
