using System.Numerics;

namespace Tiptoe.Engine.Navigation;

/// <summary>
/// The result of a path query: the corner points (start, every turn, end) and the status. Keep one
/// and pass it to every query; it reuses its storage.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners = new();

    /// <summary>The corners from start to end; empty when the path is invalid.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < _corners.Count; i++)
            {
                total += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return total;
        }
    }

    /// <summary>Forgets the corners; the status becomes invalid.</summary>
    public void Clear()
    {
        _corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (_corners.Count > 0 && Vector3.DistanceSquared(_corners[^1], corner) < 1e-10f)
        {
            return;
        }

        _corners.Add(corner);
    }

    internal void CopyFrom(NavPath other)
    {
        _corners.Clear();
        _corners.AddRange(other._corners);
        Status = other.Status;
    }
}
