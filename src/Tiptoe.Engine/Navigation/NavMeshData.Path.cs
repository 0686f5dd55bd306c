/*
 * Answers path queries on the baked mesh in three stages. CalculatePath snaps both ends onto
 * rectangles, Search runs A* from rectangle to rectangle and leaves link indices in _route, and
 * Pull turns those links into portals and keeps only the corners where a taut line must bend. Push
 * and Pop are the binary min-heap that orders the search. The scratch arrays and lists are fields
 * that every query overwrites, so one query on a mesh must end before the next begins.
 */
using System.Numerics;

namespace Tiptoe.Engine.Navigation;

internal sealed partial class NavMeshData
{
    /// <summary>
    /// One slot per rectangle, as in the other _search arrays; a slot holds meaning only while its
    /// _searchStamp equals _stamp.
    /// </summary>
    private readonly float[] _searchCost;
    private readonly Vector2[] _searchEntry;
    private readonly int[] _searchFrom;
    private readonly int[] _searchLink;
    private readonly int[] _searchStamp;
    private readonly int[] _closedStamp;
    /// <summary>
    /// Parallel to _heapKey, and only the first _heapCount entries are live. A rectangle may be
    /// queued more than once.
    /// </summary>
    private readonly int[] _heapRect;
    private readonly float[] _heapKey;
    private readonly List<int> _route = new();
    private readonly List<(Vector2 Left, Vector2 Right)> _portals = new();
    private int _stamp;
    private int _heapCount;

    /// <summary>How far a query's start may lie off the mesh and still be taken onto it.</summary>
    private float StartTolerance => AgentHeight;

    /// <summary>How far the end may lie off the mesh (in a wall's margin) and the path still count as complete.</summary>
    private float EndTolerance => AgentRadius + (CellSize * 1.5f);

    /// <summary>Finds the path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>; no allocation once warm.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (!Nearest(from, -1, out var start, out var startRect) || Vector3.Distance(start, from) > StartTolerance)
        {
            return NavPathStatus.Invalid;
        }

        var component = _rects[startRect].Component;
        // Here -1 lets the end land in any component; whether the start can reach it is judged
        // next by comparing components, without a search.
        Nearest(to, -1, out var anyEnd, out var anyEndRect);
        var flat = new Vector2(anyEnd.X - to.X, anyEnd.Z - to.Z).Length();
        // Sideways and vertical misses are judged apart. With a radius of 0.3 and cells of 0.1 the
        // end may lie 0.45 off in x and z, and up to the agent's height above or below.
        var complete = _rects[anyEndRect].Component == component && flat <= EndTolerance && MathF.Abs(anyEnd.Y - to.Y) <= AgentHeight;
        Vector3 end;
        int endRect;
        if (complete)
        {
            end = anyEnd;
            endRect = anyEndRect;
        }
        else
        {
            // The end is out of reach, so aim for the closest point the start's own component
            // offers; Search then has a goal that links lead to.
            Nearest(to, component, out end, out endRect);
        }

        Search(startRect, endRect, new Vector2(start.X, start.Z), new Vector2(end.X, end.Z));
        Pull(startRect, start, end, path);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return path.Status;
    }

    /// <summary>A* over the rectangles, stepping through portal middles; leaves the route of links in <see cref="_route"/>.</summary>
    private void Search(int startRect, int endRect, Vector2 start, Vector2 end)
    {
        _route.Clear();
        if (startRect == endRect)
        {
            return;
        }

        // A new stamp makes all slots stale at once, so nothing is cleared. The first search uses
        // 1, which the zero-filled stamp arrays cannot match.
        _stamp++;
        _heapCount = 0;
        _searchStamp[startRect] = _stamp;
        _searchCost[startRect] = 0f;
        _searchEntry[startRect] = start;
        _searchFrom[startRect] = -1;
        Push(startRect, Vector2.Distance(start, end));
        while (_heapCount > 0)
        {
            var at = Pop();
            // A cheaper way to a queued rectangle pushes it again instead of changing its key, so
            // later, dearer copies surface here and are dropped.
            if (_closedStamp[at] == _stamp)
            {
                continue;
            }

            _closedStamp[at] = _stamp;
            if (at == endRect)
            {
                break;
            }

            ref readonly var rect = ref _rects[at];
            var here = _searchEntry[at];
            for (var l = rect.FirstLink; l < rect.FirstLink + rect.LinkCount; l++)
            {
                ref readonly var link = ref _links[l];
                var to = link.To;
                if (_closedStamp[to] == _stamp)
                {
                    continue;
                }

                // Entering the last rectangle is costed to the end point itself; elsewhere the
                // portal's middle stands for wherever the taut path will cross.
                var entry = to == endRect ? end : (link.A + link.B) * 0.5f;
                var cost = _searchCost[at] + Vector2.Distance(here, entry);
                if (_searchStamp[to] == _stamp && cost >= _searchCost[to])
                {
                    continue;
                }

                _searchStamp[to] = _stamp;
                _searchCost[to] = cost;
                _searchEntry[to] = entry;
                _searchFrom[to] = at;
                _searchLink[to] = l;
                Push(to, cost + Vector2.Distance(entry, end));
            }
        }

        if (_searchStamp[endRect] != _stamp)
        {
            return;
        }

        // The walk back from the end collects links in reverse. When start and end share a
        // rectangle the route stays empty and Pull yields a straight line.
        for (var r = endRect; r != startRect; r = _searchFrom[r])
        {
            _route.Add(_searchLink[r]);
        }

        _route.Reverse();
    }

    /// <summary>Pulls the path taut through the portals of the route (the funnel algorithm).</summary>
    private void Pull(int startRect, Vector3 start, Vector3 end, NavPath path)
    {
        _portals.Clear();
        var s = new Vector2(start.X, start.Z);
        var e = new Vector2(end.X, end.Z);
        _portals.Add((s, s));
        var fromRect = startRect;
        for (var i = 0; i < _route.Count; i++)
        {
            ref readonly var link = ref _links[_route[i]];
            // A portal lies along x or z, so only the part of this vector across the edge sets the
            // sign: through (1, 0.5) and A - mid (0, -1) give -1, so A is the right end.
            var through = Centre(_rects[link.To]) - Centre(_rects[fromRect]);
            var mid = (link.A + link.B) * 0.5f;

            // Seen along the way through the portal, the right end is the one clockwise of it.
            var right = Cross(through, link.A - mid) < 0f ? link.A : link.B;
            var left = right == link.A ? link.B : link.A;
            _portals.Add((left, right));
            fromRect = link.To;
        }

        _portals.Add((e, e));
        path.Add(start);
        var apex = s;
        var portalLeft = s;
        var portalRight = s;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < _portals.Count; i++)
        {
            var (l, r) = _portals[i];
            // TriArea2 is positive for a point clockwise of the line, the opposite sign to Cross.
            // Zero or less means the new right end does not widen the funnel.
            if (TriArea2(apex, portalRight, r) <= 0f)
            {
                if (apex == portalRight || TriArea2(apex, portalLeft, r) > 0f)
                {
                    portalRight = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side has crossed the left one, so the way must bend at the left
                    // end. The scan restarts just after the portal that end came from.
                    apex = portalLeft;
                    apexIndex = leftIndex;
                    AddCorner(path, apex);
                    portalLeft = portalRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (TriArea2(apex, portalLeft, l) >= 0f)
            {
                if (apex == portalLeft || TriArea2(apex, portalRight, l) < 0f)
                {
                    portalLeft = l;
                    leftIndex = i;
                }
                else
                {
                    apex = portalRight;
                    apexIndex = rightIndex;
                    AddCorner(path, apex);
                    portalLeft = portalRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        // The closing portal (e, e) has already forced out the last corners, so only the end
        // itself is left to add.
        path.Add(end);
    }

    /// <summary>
    /// The Y of p holds world z. Corners are portal ends and so lie on cell corners; a NaN height
    /// becomes 0.
    /// </summary>
    private void AddCorner(NavPath path, Vector2 p)
    {
        var h = HeightAt(p.X, p.Y);
        path.Add(new Vector3(p.X, float.IsNaN(h) ? 0f : h, p.Y));
    }

    private Vector2 Centre(in NavRect r)
    {
        var (minX, minZ, maxX, maxZ) = Bounds(r);
        return new Vector2((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c) => ((c.X - a.X) * (b.Y - a.Y)) - ((b.X - a.X) * (c.Y - a.Y));

    private void Push(int rect, float key)
    {
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heapKey[i] = _heapKey[parent];
            _heapRect[i] = _heapRect[parent];
            i = parent;
        }

        _heapKey[i] = key;
        _heapRect[i] = rect;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry is taken off and sinks from the root past smaller
    /// children; when it was the only one, nothing is written back.
    /// </summary>
    private int Pop()
    {
        var top = _heapRect[0];
        var lastKey = _heapKey[--_heapCount];
        var lastRect = _heapRect[_heapCount];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= lastKey)
            {
                break;
            }

            _heapKey[i] = _heapKey[child];
            _heapRect[i] = _heapRect[child];
            i = child;
        }

        if (_heapCount > 0)
        {
            _heapKey[i] = lastKey;
            _heapRect[i] = lastRect;
        }

        return top;
    }
}
