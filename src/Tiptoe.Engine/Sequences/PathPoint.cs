using System.Numerics;

namespace Tiptoe.Engine.Sequences;

/// <summary>Where a path track puts its object at <see cref="time"/>: at <see cref="position"/>, or at the object of the binding <see cref="point"/> when one is named.</summary>
public sealed class PathPoint
{
    public float time;

    public Vector3 position;

    /// <summary>A director binding whose object marks the point (read as the sequence plays, so it may move).</summary>
    public string point = string.Empty;
}
