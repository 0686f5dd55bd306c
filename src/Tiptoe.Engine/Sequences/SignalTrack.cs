/*
 * Turns keyed text signals into ready-to-invoke calls on a bound target. Bind resolves the target,
 * method and argument of each signal once, so playing does no lookup or parsing, and the resulting
 * Player only compares times and invokes. Problems found while binding are collected as messages
 * rather than thrown.
 */
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Sequences;

/// <summary>Calls operations of the bound component (or object) at keyed times.</summary>
public sealed class SignalTrack : SequenceTrack
{
    public List<SignalKey> signals = new();

    /// <summary>
    /// Max over an empty list of floats throws, so a track without signals ends at 0.
    /// </summary>
    public override double End => signals.Count == 0 ? 0 : signals.Max(s => s.time);

    internal override TrackPlayer? Bind(SequenceDirector director, SequenceBinding binding, List<string> problems)
    {
        // A live component wins; a missing or destroyed one falls back to the binding's target.
        object? target = binding.component is { IsDestroyed: false } c ? c : binding.target;
        if (target == null)
        {
            problems.Add($"signal track '{name}': its binding names no component or object");
            return null;
        }

        var calls = new List<(double Time, SceneCallbackList Call)>();
        foreach (var s in signals)
        {
            var hasArg = s.arg != null;
            // Whether an argument is written selects the method: a null arg looks for one without
            // parameters, while an empty string still counts as an argument.
            var method = SceneCallbackList.FindMethod(target.GetType(), s.method, hasArg);
            if (method == null)
            {
                problems.Add($"signal track '{name}': {target.GetType().Name} has no public operation {s.method} {(hasArg ? "with one parameter" : "without parameters")}");
                // Only this signal is dropped; the others still bind and play.
                continue;
            }

            object? argument = null;
            if (hasArg && !TryConvert(director, s.arg!, method.GetParameters()[0].ParameterType, out argument, out var why))
            {
                problems.Add($"signal track '{name}': {s.method}({s.arg}): {why}");
                continue;
            }

            var list = new SceneCallbackList();
            list.AddEntry(target, s.method, argument, hasArg);
            calls.Add((s.time, list));
        }

        return new Player(calls);
    }

    private static bool TryConvert(SequenceDirector director, string text, Type type, out object? value, out string why)
    {
        why = string.Empty;
        // Plain text parsing goes first; a binding name is tried only when it fails.
        if (ArgumentText.TryParse(text, type, out value))
        {
            return true;
        }

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type))
        {
            var binding = director.FindBinding(text);
            if (binding == null)
            {
                why = $"the director has no binding '{text}'";
                return false;
            }

            // An asset must be the binding's own, whereas a component of another type falls back
            // to a search on the binding's object.
            value = type == typeof(SceneObject) ? binding.Object
                : type == typeof(Transform) ? binding.Object?.Transform
                : typeof(Asset).IsAssignableFrom(type) ? (type.IsInstanceOfType(binding.asset) ? binding.asset : null)
                : type.IsInstanceOfType(binding.component) ? binding.component
                : binding.Object?.GetComponent(type);
            if (value == null)
            {
                why = $"the binding '{text}' holds no {type.Name}";
                return false;
            }

            return true;
        }

        why = $"'{text}' is not a {type.Name}";
        return false;
    }

    internal override void Check(string owner, IList<string> errors)
    {
        foreach (var s in signals)
        {
            // Whether the named operation exists is left to Bind, which knows the target's type.
            if (string.IsNullOrEmpty(s.method))
            {
                errors.Add($"{owner}: a signal of track '{name}' at {s.time} names no operation");
            }
        }
    }

    private sealed class Player : TrackPlayer
    {
        private readonly List<(double Time, SceneCallbackList Call)> _calls;

        public Player(List<(double, SceneCallbackList)> calls) => _calls = calls;

        public override void Step(double from, double to)
        {
            // Calls run in list order, not time order: with keys 1.5 then 1.2, a step from 1 to 2
            // invokes 1.5 first. A key at exactly 2 fires in that step and not in the next.
            foreach (var (time, call) in _calls)
            {
                if (Crossed(time, from, to))
                {
                    call.Invoke();
                }
            }
        }
    }
}
