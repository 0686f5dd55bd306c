/*
 * Resolves a path and a property name to a binding once, so that later reads and writes only
 * switch on a stored kind. Bind picks one of three private subclasses: transform values, the
 * active flag, or a component member reached through a compiled accessor from MemberAccess. The
 * overload taking a track also checks that the key width suits the property. A binding holds the
 * object or component it found, so Bind must be called again if the path should lead to another
 * one. Callers pass spans of at least Width floats.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Animation;

/// <summary>
/// One property of one object, found once by path and name and then read and written as a few floats
/// without allocating: the object's transform ("position", "rotation", "scale"), its active flag
/// ("active"), or a public field or property of one of its components ("Light.intensity",
/// "Image.color", "MeshRenderer.material.color"; the component is found by its type's short name).
/// </summary>
/// <remarks>Rotations are exchanged as quaternions (x, y, z, w); bools as 0 or 1.</remarks>
public abstract class BoundProperty
{
    /// <summary>
    /// Being private, this constructor lets only the nested classes derive, and Kind stays fixed
    /// for the life of a binding.
    /// </summary>
    private BoundProperty(AnimatedValueKind kind) => Kind = kind;

    public AnimatedValueKind Kind { get; }

    /// <summary>How many floats the value takes.</summary>
    public int Width => WidthOf(Kind);

    /// <summary>How many floats a key of this kind holds in a clip (Euler angles for rotations).</summary>
    public static int KeyWidthOf(AnimatedValueKind kind) => kind == AnimatedValueKind.Rotation ? 3 : WidthOf(kind);

    /// <summary>
    /// Counts the floats that Read and Write exchange; Float, Int and Bool fall through to 1. A
    /// rotation takes 4 here but 3 in KeyWidthOf, so its Euler key has to become a quaternion
    /// before it reaches Write.
    /// </summary>
    public static int WidthOf(AnimatedValueKind kind) => kind switch
    {
        AnimatedValueKind.Vector2 => 2,
        AnimatedValueKind.Vector3 => 3,
        AnimatedValueKind.Rotation or AnimatedValueKind.Color => 4,
        _ => 1,
    };

    /// <summary>
    /// Uses the first Width floats and ignores any after them; a shorter span throws.
    /// </summary>
    public abstract void Write(ReadOnlySpan<float> value);

    /// <summary>
    /// Fills the first Width floats and leaves the rest of the span as it was.
    /// </summary>
    public abstract void Read(Span<float> value);

    /// <summary>Binds the property a clip track animates, checking that its keys hold values of the property's kind.</summary>
    public static BoundProperty? Bind(SceneObject root, AnimationTrack track, out string error)
    {
        var p = Bind(root, track.path, track.property, out error);
        if (p == null)
        {
            return null;
        }

        // A rotation track with 3 values per key passes and one with 4 is refused, while a colour
        // track passes with 3 or 4.
        if (!KeysFit(p.Kind, track.KeyWidth))
        {
            error = $"its keys hold {track.KeyWidth} values, and the property takes {KeyWidthOf(p.Kind)}";
            return null;
        }

        return p;
    }

    /// <summary>Whether keys of <paramref name="keyWidth"/> values can animate a property of <paramref name="kind"/> (a colour may leave out alpha).</summary>
    public static bool KeysFit(AnimatedValueKind kind, int keyWidth) =>
        keyWidth == KeyWidthOf(kind) || (kind == AnimatedValueKind.Color && keyWidth == 3);

    /// <summary>Finds <paramref name="property"/> on the object at <paramref name="path"/> below <paramref name="root"/> ("" for the root itself).</summary>
    /// <returns>The bound property, or null with <paramref name="error"/> saying what is missing.</returns>
    public static BoundProperty? Bind(SceneObject root, string path, string property, out string error)
    {
        // A null path counts as the root too, just like an empty one.
        var obj = string.IsNullOrEmpty(path) ? root : root.Find(path);
        if (obj == null)
        {
            error = $"{root.Path} has no object at '{path}'";
            return null;
        }

        error = string.Empty;
        // These names are matched with exact case and before any component lookup. None contains a
        // dot, so they cannot clash with a Component.member name.
        switch (property)
        {
            case "position" or "localPosition":
                return new TransformProperty(obj.Transform, AnimatedValueKind.Vector3, 0);
            case "rotation" or "localRotation" or "localEulerAngles" or "eulerAngles":
                return new TransformProperty(obj.Transform, AnimatedValueKind.Rotation, 1);
            case "scale" or "localScale":
                return new TransformProperty(obj.Transform, AnimatedValueKind.Vector3, 2);
            case "active":
                return new ActiveProperty(obj);
        }

        // Splits at the first dot only, so "MeshRenderer.material.color" gives the component
        // "MeshRenderer" and the member path "material.color".
        var dot = property.IndexOf('.');
        // Refuses a name with no dot (-1), with nothing before the dot (0), or with nothing after
        // it.
        if (dot <= 0 || dot == property.Length - 1)
        {
            error = $"'{property}' is not a property: use position, rotation, scale, active or Component.member";
            return null;
        }

        var typeName = property[..dot];
        var member = property[(dot + 1)..];
        Component? component = null;
        // The first match in component order wins, so a second component of the same type on the
        // object cannot be reached by name.
        foreach (var c in obj.Components)
        {
            // Climbs the base types, so a track that names a base class also binds to a component
            // of a derived class.
            for (var t = c.GetType(); t != null; t = t.BaseType)
            {
                if (t.Name == typeName)
                {
                    component = c;
                    break;
                }
            }

            if (component != null)
            {
                break;
            }
        }

        if (component == null)
        {
            error = $"{obj.Path} has no {typeName} component";
            return null;
        }

        return MemberProperty.Create(component, member, out error);
    }

    private sealed class TransformProperty : BoundProperty
    {
        private readonly Transform _transform;
        /// <summary>
        /// Selects the transform value: 0 position, 1 rotation, anything else scale. Kind alone
        /// would not do, because position and scale are both Vector3.
        /// </summary>
        private readonly int _which;

        public TransformProperty(Transform transform, AnimatedValueKind kind, int which)
            : base(kind)
        {
            _transform = transform;
            _which = which;
        }

        public override void Write(ReadOnlySpan<float> v)
        {
            switch (_which)
            {
                case 0:
                    _transform.LocalPosition = new Vector3(v[0], v[1], v[2]);
                    break;
                case 1:
                    // The four floats are used as given, with no normalising here, so a caller
                    // that blends rotations should pass a unit quaternion.
                    _transform.LocalRotation = new Quaternion(v[0], v[1], v[2], v[3]);
                    break;
                default:
                    _transform.LocalScale = new Vector3(v[0], v[1], v[2]);
                    break;
            }
        }

        public override void Read(Span<float> v)
        {
            switch (_which)
            {
                case 0:
                    Put(_transform.LocalPosition, v);
                    break;
                case 1:
                    Put(_transform.LocalRotation, v);
                    break;
                default:
                    Put(_transform.LocalScale, v);
                    break;
            }
        }
    }

    private sealed class ActiveProperty : BoundProperty
    {
        private readonly SceneObject _obj;

        public ActiveProperty(SceneObject obj)
            : base(AnimatedValueKind.Bool) => _obj = obj;

        /// <summary>
        /// A blended flag switches at the half-way point: 0.4 turns the object off, 0.5 turns it
        /// on.
        /// </summary>
        public override void Write(ReadOnlySpan<float> v) => _obj.SetActive(v[0] >= 0.5f);

        /// <summary>
        /// Reads the object's own flag, the counterpart of what SetActive writes, so a value read
        /// here can be written back.
        /// </summary>
        public override void Read(Span<float> v) => v[0] = _obj.ActiveSelf ? 1f : 0f;
    }

    private sealed class MemberProperty : BoundProperty
    {
        /// <summary>
        /// Accessors are cached per type and shared between bindings, so the instance is kept here
        /// and passed on each call.
        /// </summary>
        private readonly object _target;
        private readonly MemberAccessor<float>? _float;
        private readonly MemberAccessor<bool>? _bool;
        private readonly MemberAccessor<int>? _int;
        private readonly MemberAccessor<Vector2>? _v2;
        private readonly MemberAccessor<Vector3>? _v3;
        private readonly MemberAccessor<Quaternion>? _q;
        private readonly MemberAccessor<Color>? _color;

        private MemberProperty(object target, AnimatedValueKind kind, object accessor)
            : base(kind)
        {
            _target = target;
            // The accessor has exactly one value type, so one of these casts succeeds and the
            // other fields stay null. Create pairs that type with Kind, which is why Read and
            // Write may use the matching field without a null check.
            _float = accessor as MemberAccessor<float>;
            _bool = accessor as MemberAccessor<bool>;
            _int = accessor as MemberAccessor<int>;
            _v2 = accessor as MemberAccessor<Vector2>;
            _v3 = accessor as MemberAccessor<Vector3>;
            _q = accessor as MemberAccessor<Quaternion>;
            _color = accessor as MemberAccessor<Color>;
        }

        public static MemberProperty? Create(object target, string member, out string error)
        {
            // The member's declared type is looked up first because it decides both the kind and
            // the type argument for Find.
            var type = MemberAccess.MemberType(target.GetType(), member);
            if (type == null)
            {
                error = $"{target.GetType().Name} has no public field or property '{member}'";
                return null;
            }

            var t = target.GetType();
            // Starts empty because the last branch below calls no Find and leaves it so, which
            // marks an unsupported type. A double member is bound as Float, and its accessor
            // converts between the two types.
            error = string.Empty;
            (AnimatedValueKind Kind, object? Accessor) found =
                type == typeof(float) || type == typeof(double) ? (AnimatedValueKind.Float, MemberAccess.Find<float>(t, member, out error))
                : type == typeof(bool) ? (AnimatedValueKind.Bool, MemberAccess.Find<bool>(t, member, out error))
                : type == typeof(int) ? (AnimatedValueKind.Int, MemberAccess.Find<int>(t, member, out error))
                : type == typeof(Vector2) ? (AnimatedValueKind.Vector2, MemberAccess.Find<Vector2>(t, member, out error))
                : type == typeof(Vector3) ? (AnimatedValueKind.Vector3, MemberAccess.Find<Vector3>(t, member, out error))
                : type == typeof(Quaternion) ? (AnimatedValueKind.Rotation, MemberAccess.Find<Quaternion>(t, member, out error))
                : type == typeof(Color) ? (AnimatedValueKind.Color, MemberAccess.Find<Color>(t, member, out error))
                : (AnimatedValueKind.Float, null);
            // Null means either that Find failed and gave its own reason, which is kept, or that
            // the type has no animated kind, which gets the message built here.
            if (found.Accessor == null)
            {
                error = string.IsNullOrEmpty(error) ? $"{t.Name}.{member} is {type.Name}, which cannot be animated" : error;
                return null;
            }

            error = string.Empty;
            return new MemberProperty(target, found.Kind, found.Accessor);
        }

        public override void Write(ReadOnlySpan<float> v)
        {
            // Kind has only the values Create hands out, so the default case is Color. The
            // accessor drops the write when the member is read-only or a reference along its path
            // is null.
            switch (Kind)
            {
                case AnimatedValueKind.Float:
                    _float!.Set(_target, v[0]);
                    break;
                case AnimatedValueKind.Bool:
                    _bool!.Set(_target, v[0] >= 0.5f);
                    break;
                case AnimatedValueKind.Int:
                    // Rounds to the nearest whole number, with halves going to the even one: 2.5
                    // gives 2 and 3.5 gives 4.
                    _int!.Set(_target, (int)MathF.Round(v[0]));
                    break;
                case AnimatedValueKind.Vector2:
                    _v2!.Set(_target, new Vector2(v[0], v[1]));
                    break;
                case AnimatedValueKind.Vector3:
                    _v3!.Set(_target, new Vector3(v[0], v[1], v[2]));
                    break;
                case AnimatedValueKind.Rotation:
                    _q!.Set(_target, new Quaternion(v[0], v[1], v[2], v[3]));
                    break;
                default:
                    // Reads four floats, so a colour key without alpha needs a fourth value filled
                    // in before this call.
                    _color!.Set(_target, new Color(v[0], v[1], v[2], v[3]));
                    break;
            }
        }

        public override void Read(Span<float> v)
        {
            // When a reference along the member path is null, the accessor returns the type's
            // default, so a float reads as 0 and a bool as 0.
            switch (Kind)
            {
                case AnimatedValueKind.Float:
                    v[0] = _float!.Get(_target);
                    break;
                case AnimatedValueKind.Bool:
                    v[0] = _bool!.Get(_target) ? 1f : 0f;
                    break;
                case AnimatedValueKind.Int:
                    // The conversion to float is exact up to 16,777,216 in size; larger whole
                    // numbers may be rounded.
                    v[0] = _int!.Get(_target);
                    break;
                case AnimatedValueKind.Vector2:
                    var a = _v2!.Get(_target);
                    v[0] = a.X;
                    v[1] = a.Y;
                    break;
                case AnimatedValueKind.Vector3:
                    Put(_v3!.Get(_target), v);
                    break;
                case AnimatedValueKind.Rotation:
                    Put(_q!.Get(_target), v);
                    break;
                default:
                    var c = _color!.Get(_target);
                    v[0] = c.R;
                    v[1] = c.G;
                    v[2] = c.B;
                    v[3] = c.A;
                    break;
            }
        }
    }

    /// <summary>
    /// The order x, y, z, w must match the one in which both Write methods build their quaternion,
    /// or a value read and written back would change.
    /// </summary>
    private static void Put(Quaternion q, Span<float> v)
    {
        v[0] = q.X;
        v[1] = q.Y;
        v[2] = q.Z;
        v[3] = q.W;
    }

    private static void Put(Vector3 p, Span<float> v)
    {
        v[0] = p.X;
        v[1] = p.Y;
        v[2] = p.Z;
    }
}
