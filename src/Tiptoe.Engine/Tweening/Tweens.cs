using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Color = Tiptoe.Engine.Numerics.Color;

namespace Tiptoe.Engine.Tweening;

/// <summary>
/// Makes tweens in the running game loop and kills them. Transform tweens are extension methods of
/// <see cref="Scenes.Transform"/> (<see cref="TransformTweens"/>).
/// </summary>
public static class Tweens
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => Color.LerpUnclamped(a, b, t);
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> LerpRotation = static (a, b, t) => Quaternion.Slerp(a, b, t);
    private static readonly Func<int, int, float, int> LerpWhole = static (a, b, t) => (int)Math.Round(a + ((double)(b - a) * t));

    /// <summary>The easing of tweens that do not set one (sequences are linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens running on their own in the current loop.</summary>
    public static int ActiveCount => CurrentSystem()?.Count ?? 0;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new ValueTween<float>(getter, setter, end, duration, LerpFloat));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new ValueTween<Vector2>(getter, setter, end, duration, LerpVector2));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new ValueTween<Vector3>(getter, setter, end, duration, LerpVector3));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new ValueTween<Color>(getter, setter, end, duration, LerpColor));

    /// <summary>A rotation the shortest way round.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Start(new ValueTween<Quaternion>(getter, setter, Quaternion.Normalize(end), duration, LerpRotation));

    /// <summary>A whole number from its getter's value to <paramref name="end"/>; <paramref name="setter"/> hears each new whole value once, the last being <paramref name="end"/>.</summary>
    public static ValueTween<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Start(new ValueTween<int>(getter, OnChange(setter), end, duration, LerpWhole));

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>; <paramref name="setter"/> hears each new whole value once, the last being <paramref name="to"/>.</summary>
    public static ValueTween<int> Count(int from, int to, float duration, Action<int> setter) =>
        To(() => from, setter, to, duration);

    /// <summary>An empty sequence to fill with steps.</summary>
    public static TweenSequence Sequence() => Start(new TweenSequence());

    /// <summary>Moves a screen widget's "anchoredPosition" (a public Vector2 field or property) to <paramref name="end"/>.</summary>
    public static ValueTween<Vector2> AnchoredPosition(object widget, Vector2 end, float duration)
    {
        var a = Member<Vector2>(widget, "anchoredPosition");
        return To(() => a.Get(widget), v => a.Set(widget, v), end, duration).SetTarget(widget);
    }

    /// <summary>Moves the height (y) of a screen widget's anchored position to <paramref name="y"/>.</summary>
    public static ValueTween<float> AnchoredHeight(object widget, float y, float duration)
    {
        var a = Member<Vector2>(widget, "anchoredPosition");
        return To(() => a.Get(widget).Y, v => a.Set(widget, a.Get(widget) with { Y = v }), y, duration).SetTarget(widget);
    }

    /// <summary>Changes the "color" (a public <see cref="Color"/> field or property) of a sprite or image to <paramref name="end"/>.</summary>
    public static ValueTween<Color> Colour(object sprite, Color end, float duration)
    {
        var a = Member<Color>(sprite, "color");
        return To(() => a.Get(sprite), v => a.Set(sprite, v), end, duration).SetTarget(sprite);
    }

    /// <summary>Shakes a vector around its value; see <see cref="ShakeTween"/>.</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Start(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, fadeOut, RandomSource.Shared));

    /// <summary>Kills every tween whose target or link is <paramref name="target"/> (for a scene object, also tweens of its transform and components).</summary>
    /// <returns>How many were killed.</returns>
    public static int Kill(object target, bool complete = false) => CurrentSystem()?.Kill(target, complete) ?? 0;

    /// <summary>Kills every running tween.</summary>
    public static int KillAll(bool complete = false) => CurrentSystem()?.KillAll(complete) ?? 0;

    /// <summary>How many tweens run on <paramref name="target"/>, as <see cref="Kill"/> counts them.</summary>
    public static int CountOn(object target) => CurrentSystem()?.CountOn(target) ?? 0;

    /// <summary>A setter that passes a whole number on only when it differs from the one before, so a count redraws its text once per new value.</summary>
    private static Action<int> OnChange(Action<int> setter)
    {
        var any = false;
        var last = 0;
        return v =>
        {
            if (any && v == last)
            {
                return;
            }

            any = true;
            last = v;
            setter(v);
        };
    }

    private static T Start<T>(T tween)
        where T : Tween
    {
        var system = CurrentSystem() ?? throw new InvalidOperationException("no game loop is running");
        system.Add(tween);
        return tween;
    }

    private static TweenSystem? CurrentSystem() => GameLoop.Current?.GetSystem<TweenSystem>();

    private static MemberAccessor<T> Member<T>(object target, string name)
    {
        ArgumentNullException.ThrowIfNull(target);
        var a = MemberAccess.Find<T>(target.GetType(), name, out var error);
        if (a == null || !a.CanWrite)
        {
            throw new ArgumentException(a == null ? error : $"{target.GetType().Name}.{name} cannot be written", nameof(target));
        }

        return a;
    }
}
