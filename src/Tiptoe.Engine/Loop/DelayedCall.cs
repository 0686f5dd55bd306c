using System.Collections;

namespace Tiptoe.Engine.Loop;

/// <summary>
/// A routine body that can be run again and again: it waits seconds of scaled game time and then calls
/// an action, once or (repeating) after every wait. Keep one and hand it to
/// <see cref="Scenes.Behaviour.StartRoutine(IEnumerator, Routine?)"/> with the routine it ran in last,
/// so that a delay started for every event allocates nothing.
/// </summary>
/// <remarks>Set it again only once the routine it last ran in has finished or been stopped.</remarks>
public sealed class DelayedCall : IEnumerator
{
    private readonly WaitForSeconds _wait = new(0f);
    private Action? _callback;
    private bool _repeat;
    private bool _waited;

    /// <inheritdoc />
    public object? Current { get; private set; }

    /// <summary>Makes the next run wait <paramref name="seconds"/> and then call <paramref name="callback"/> (when not null), once or after every wait.</summary>
    public DelayedCall Set(Action? callback, float seconds, bool repeat = false)
    {
        _callback = callback;
        _wait.Seconds = seconds;
        _repeat = repeat;
        Reset();
        return this;
    }

    /// <inheritdoc />
    public bool MoveNext()
    {
        if (_waited)
        {
            if (!_repeat)
            {
                Current = null;
                _waited = false;
                _callback?.Invoke();
                return false;
            }

            _callback?.Invoke();
        }

        _waited = true;
        Current = _wait;
        return true;
    }

    /// <inheritdoc />
    public void Reset()
    {
        _waited = false;
        Current = null;
    }
}
