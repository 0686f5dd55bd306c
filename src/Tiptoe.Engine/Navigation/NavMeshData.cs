/*
 * Bakes a walkable mesh from static colliders and answers point queries on it. Bake runs its
 * stages in a fixed order, each fed by the one before: sample floor heights, erode, merge cells
 * into rectangles, link neighbours, label connected components. Grids are flat arrays in which
 * cell (x, z) sits at z * width + x, and a Vector2 carries world z in its Y. After construction
 * the baked arrays are only read; Nearest and HeightAt look points up in them, and the path search
 * walks the rectangles and links.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tiptoe.Engine.Physics;

namespace Tiptoe.Engine.Navigation;

/// <summary>
/// A baked navigation mesh: a height grid of the floor, eroded by the agent's radius, merged into
/// rectangles that share portals. Paths are searched over the rectangles and pulled taut through
/// the portals, so corners sit only where the way must turn.
/// </summary>
internal sealed partial class NavMeshData
{
    /// <summary>Cells whose heights differ by no more than this share a rectangle.</summary>
    private const float MergeTolerance = 0.02f;

    /// <summary>
    /// Holds NaN where there is no floor. Cells that erosion rejected keep their height, so _clear
    /// and not this array tells what is walkable.
    /// </summary>
    private readonly float[] _height;
    private readonly bool[] _clear;
    /// <summary>
    /// The index into _rects for each cell, or -1 for a cell outside every rectangle.
    /// </summary>
    private readonly int[] _rectOf;
    private readonly NavRect[] _rects;
    /// <summary>
    /// Grouped by source rectangle: the links of one lie side by side from its FirstLink for
    /// LinkCount entries.
    /// </summary>
    private readonly NavLink[] _links;

    /// <summary>
    /// Keeps the arrays it is given without copying them, and sizes the search scratch once so that
    /// queries need not allocate it.
    /// </summary>
    private NavMeshData(float cellSize, float originX, float originZ, int width, int depth, float agentRadius, float agentHeight, float stepHeight, float[] height, bool[] clear, int[] rectOf, NavRect[] rects, NavLink[] links)
    {
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        StepHeight = stepHeight;
        _height = height;
        _clear = clear;
        _rectOf = rectOf;
        _rects = rects;
        _links = links;
        _searchCost = new float[rects.Length];
        _searchEntry = new Vector2[rects.Length];
        _searchFrom = new int[rects.Length];
        _searchLink = new int[rects.Length];
        _searchStamp = new int[rects.Length];
        _closedStamp = new int[rects.Length];
        // Each rectangle is expanded at most once per search, so each link pushes at most one
        // entry, plus one for the start. The heap therefore cannot outgrow this length.
        _heapRect = new int[links.Length + rects.Length + 1];
        _heapKey = new float[links.Length + rects.Length + 1];
    }

    public float CellSize { get; }

    /// <summary>
    /// The low x edge of cell column 0, not its centre; the centre of column x lies at OriginX + (x
    /// + 0.5) * CellSize.
    /// </summary>
    public float OriginX { get; }

    public float OriginZ { get; }

    public int Width { get; }

    public int Depth { get; }

    public float AgentRadius { get; }

    public float AgentHeight { get; }

    public float StepHeight { get; }

    public int RectCount => _rects.Length;

    /// <summary>
    /// Counts over the whole grid on every read, so keep the result rather than asking in a loop.
    /// </summary>
    public int WalkableCellCount
    {
        get
        {
            var n = 0;
            foreach (var c in _clear)
            {
                n += c ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Bakes from the static colliders of <paramref name="world"/> with the settings of <paramref name="surface"/>; <paramref name="oneByOne"/> samples the floor with a tree ray cast per cell (slow, the reference).</summary>
    public static NavMeshData? Bake(NavMeshSurface surface, PhysicsWorld world, bool oneByOne = false)
    {
        // The floor of 0.02 keeps a zero or tiny cell size from dividing by zero or blowing up the
        // grid.
        var cs = MathF.Max(0.02f, surface.CellSize);
        var layers = surface.Layers.Value;
        var walkable = surface.WalkableLayers.Value;
        var baseY = surface.Transform.Position.Y;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in world.Colliders)
        {
            // Only colliders without a rigidbody, that are not triggers and lie on a chosen layer,
            // set the extent of the grid.
            if (c.AttachedRigidbody != null || c.IsTrigger || (layers & (1 << c.Layer)) == 0)
            {
                continue;
            }

            var (lo, hi) = c.WorldBounds;
            min = Vector2.Min(min, new Vector2(lo.X, lo.Z));
            max = Vector2.Max(max, new Vector2(hi.X, hi.Z));
        }

        // The bounds start inside out, so they are still inverted when no collider qualified, and
        // there is nothing to bake.
        if (min.X > max.X)
        {
            return null;
        }

        // Rounded up so the last cell covers the remainder: 10.1 wide with cells of 0.25 gives
        // 40.4, so 41 cells.
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        var height = oneByOne ? SampleHeightsOneByOne(world, surface, layers, walkable, min, width, depth, cs, baseY) : SampleHeights(world, surface, layers, walkable, min, width, depth, cs, baseY);
        // The radius in whole cells, rounded up: 0.35 over 0.1 gives 4. The small subtraction
        // keeps a quotient that float error left just above 3 from becoming 4.
        var clear = Erode(height, width, depth, (int)MathF.Ceiling((surface.AgentRadius / cs) - 1e-4f), surface.StepHeight);
        var (rects, rectOf) = MergeRects(height, clear, width, depth);
        var links = Link(rects, rectOf, height, width, depth, min.X, min.Y, cs, surface.StepHeight);
        // Fills in Component inside the rects array itself, and needs the link ranges that Link
        // has just written there.
        LabelComponents(rects, links);
        return new NavMeshData(cs, min.X, min.Y, width, depth, surface.AgentRadius, surface.AgentHeight, surface.StepHeight, height, clear, rectOf, rects, links);
    }

    /// <summary>
    /// The floor height under each cell's centre (NaN where no walkable floor is within reach), as a
    /// ray cast straight down through the static colliders finds it. Each shape is cast against only
    /// in the cells its box covers, which is what the tree would do per cell without walking it
    /// thousands of times; a cell where two shapes meet the ray at the same distance asks the tree,
    /// which alone knows which of the two it reports.
    /// </summary>
    private static float[] SampleHeights(PhysicsWorld world, NavMeshSurface surface, int layers, int walkable, Vector2 min, int width, int depth, float cs, float baseY)
    {
        // Rays start one agent height above the surface's own height and reach one below it. At
        // height 0 with an agent of 1.8, floors between 1.8 and -1.8 can be found.
        var top = baseY + surface.AgentHeight;
        var reach = surface.AgentHeight * 2f;
        var down = -Vector3.UnitY;
        var cells = width * depth;
        var best = new float[cells];
        var owner = new Collider?[cells];
        var tied = new bool[cells];
        Array.Fill(best, float.PositiveInfinity);
        var shapes = new List<Jitter2.Collision.IDynamicTreeProxy>();
        world.QueryStaticBlockers(new Vector3(min.X, top - reach, min.Y), new Vector3(min.X + (width * cs), top, min.Y + (depth * cs)), layers, shapes);
        foreach (var shape in shapes)
        {
            var collider = ((IColliderShape)shape).Owner;
            var (lo, hi) = PhysicsWorld.ShapeBounds(shape);

            // A cell more on either side, so a shape whose box ends on a cell centre is never missed.
            var x0 = Math.Max(0, (int)MathF.Floor((lo.X - min.X) / cs) - 1);
            var x1 = Math.Min(width - 1, (int)MathF.Ceiling((hi.X - min.X) / cs) + 1);
            var z0 = Math.Max(0, (int)MathF.Floor((lo.Z - min.Y) / cs) - 1);
            var z1 = Math.Min(depth - 1, (int)MathF.Ceiling((hi.Z - min.Y) / cs) + 1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var p = CellTop(x, z);
                    // The negated comparison also turns away a NaN distance. A hit exactly at the
                    // reach does not count.
                    if (!PhysicsWorld.CastShape(shape, p, down, out var distance) || !(distance < reach))
                    {
                        continue;
                    }

                    var i = (z * width) + x;
                    // The nearest hit wins, and a nearer one wipes out an earlier tie, since a tie
                    // matters only at the final distance.
                    if (distance < best[i])
                    {
                        best[i] = distance;
                        owner[i] = collider;
                        tied[i] = false;
                    }
                    else if (distance == best[i] && owner[i] != collider)
                    {
                        // Two shapes of one collider at the same distance are no tie: either way
                        // the same owner and height come out.
                        tied[i] = true;
                    }
                }
            }
        }

        var height = new float[cells];
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (z * width) + x;
                var p = CellTop(x, z);
                var found = owner[i];
                var distance = best[i];
                if (tied[i])
                {
                    // If the tree reports no hit, the cell ends up without floor.
                    found = world.RaycastStatic(p, down, reach, layers, out var hit) ? hit.Collider : null;
                    distance = hit.Distance;
                }

                // Only the nearest hit is judged. A collider on a non-walkable layer therefore
                // blocks the cell even with walkable floor beneath it, and a hit at distance 0
                // gives no floor.
                height[i] = found != null && distance > 0f && (walkable & (1 << found.Layer)) != 0 ? (p + (down * distance)).Y : float.NaN;
            }
        }

        return height;

        Vector3 CellTop(int x, int z) => new(min.X + ((x + 0.5f) * cs), top, min.Y + ((z + 0.5f) * cs));
    }

    /// <summary>The floor heights as one ray cast per cell through the whole tree finds them: what <see cref="SampleHeights"/> must equal.</summary>
    private static float[] SampleHeightsOneByOne(PhysicsWorld world, NavMeshSurface surface, int layers, int walkable, Vector2 min, int width, int depth, float cs, float baseY)
    {
        var height = new float[width * depth];
        var top = baseY + surface.AgentHeight;
        var reach = surface.AgentHeight * 2f;
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector3(min.X + ((x + 0.5f) * cs), top, min.Y + ((z + 0.5f) * cs));
                var h = float.NaN;
                // The same three tests as in SampleHeights: a hit within reach, a distance above 0
                // and a walkable layer. Change them in both places or the two bakes part ways.
                if (world.RaycastStatic(p, -Vector3.UnitY, reach, layers, out var hit) && hit.Distance > 0f && (walkable & (1 << hit.Collider!.Layer)) != 0)
                {
                    h = hit.Point.Y;
                }

                height[(z * width) + x] = h;
            }
        }

        return height;
    }

    /// <summary>
    /// A cell is walkable when every cell within the agent's radius (as a square, so that convex
    /// corners stay single corners) is floor at a height within a step of its own.
    /// </summary>
    private static bool[] Erode(float[] height, int width, int depth, int r, float step)
    {
        var clear = new bool[height.Length];
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var h = height[(z * width) + x];
                // A cell whose square would leave the grid is never walkable, which also keeps the
                // index below within its row and the array.
                if (float.IsNaN(h) || x - r < 0 || z - r < 0 || x + r >= width || z + r >= depth)
                {
                    continue;
                }

                var ok = true;
                for (var dz = -r; dz <= r && ok; dz++)
                {
                    var row = (z + dz) * width;
                    for (var dx = -r; dx <= r; dx++)
                    {
                        var other = height[row + x + dx];
                        // Written as a negation so that NaN, a neighbour without floor, fails too.
                        // Heights are compared with the centre cell, not from cell to cell: a
                        // slope rising 0.1 per cell differs by 0.3 at three cells and fails a step
                        // of 0.25.
                        if (!(MathF.Abs(other - h) <= step))
                        {
                            ok = false;
                            break;
                        }
                    }
                }

                clear[(z * width) + x] = ok;
            }
        }

        return clear;
    }

    /// <summary>
    /// Covers the walkable cells greedily, without overlap: scanning row by row, each unclaimed
    /// cell seeds a rectangle that grows along x as far as it can, then along z by whole rows. The
    /// result is not the smallest possible set, but it depends only on the input, so equal grids
    /// give equal rectangles.
    /// </summary>
    private static (NavRect[] Rects, int[] RectOf) MergeRects(float[] height, bool[] clear, int width, int depth)
    {
        var rectOf = new int[height.Length];
        Array.Fill(rectOf, -1);
        var rects = new List<NavRect>();
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                // Compared with its own height the cell always passes the tolerance, so this asks
                // only whether it is walkable and unclaimed.
                if (!Free(x, z, height[(z * width) + x]))
                {
                    continue;
                }

                var h0 = height[(z * width) + x];
                var x1 = x;
                // Every cell is held against the seed's height, so a slope cannot creep along:
                // heights 0, 0.01, 0.02 and 0.03 put three cells in one rectangle and leave the
                // fourth to seed the next.
                while (x1 + 1 < width && Free(x1 + 1, z, h0))
                {
                    x1++;
                }

                var z1 = z;
                while (z1 + 1 < depth && RowFree(x, x1, z1 + 1, h0))
                {
                    z1++;
                }

                var id = rects.Count;
                for (var zz = z; zz <= z1; zz++)
                {
                    for (var xx = x; xx <= x1; xx++)
                    {
                        // Claiming the cells at once is what keeps later seeds from overlapping
                        // this rectangle.
                        rectOf[(zz * width) + xx] = id;
                    }
                }

                // X1 and Z1 are inclusive, hence the + 1 wherever an outer edge is worked out.
                // Component -1 marks the rectangle as not yet labelled.
                rects.Add(new NavRect { X0 = x, Z0 = z, X1 = x1, Z1 = z1, Height = h0, Component = -1 });
            }
        }

        return (rects.ToArray(), rectOf);

        bool Free(int x, int z, float h0)
        {
            var i = (z * width) + x;
            return clear[i] && rectOf[i] < 0 && MathF.Abs(height[i] - h0) <= MergeTolerance;
        }

        bool RowFree(int x0, int x1, int z, float h0)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (!Free(x, z, h0))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Walks the four sides of each rectangle and emits a link for each stretch that borders one
    /// neighbour. The step test is symmetric, so a link one way has its counterpart the other way,
    /// and components can be found by following links forward.
    /// </summary>
    private static NavLink[] Link(NavRect[] rects, int[] rectOf, float[] height, int width, int depth, float ox, float oz, float cs, float step)
    {
        var links = new List<NavLink>();
        for (var r = 0; r < rects.Length; r++)
        {
            var rect = rects[r];
            // Rectangles are handled in index order and links are only appended, so the range from
            // here to the end of the four sides belongs to this one alone.
            rect.FirstLink = links.Count;

            // West and east edges run along z; south and north edges along x.
            if (rect.X0 > 0)
            {
                Side(r, rect.Z0, rect.Z1, z => ((z * width) + rect.X0, (z * width) + rect.X0 - 1), ox + (rect.X0 * cs), alongX: false);
            }

            if (rect.X1 + 1 < width)
            {
                Side(r, rect.Z0, rect.Z1, z => ((z * width) + rect.X1, (z * width) + rect.X1 + 1), ox + ((rect.X1 + 1) * cs), alongX: false);
            }

            if (rect.Z0 > 0)
            {
                Side(r, rect.X0, rect.X1, x => ((rect.Z0 * width) + x, ((rect.Z0 - 1) * width) + x), oz + (rect.Z0 * cs), alongX: true);
            }

            if (rect.Z1 + 1 < depth)
            {
                Side(r, rect.X0, rect.X1, x => ((rect.Z1 * width) + x, ((rect.Z1 + 1) * width) + x), oz + ((rect.Z1 + 1) * cs), alongX: true);
            }

            rect.LinkCount = links.Count - rect.FirstLink;
            // The loop worked on a copy of the struct, so the link range is lost unless it is
            // stored back.
            rects[r] = rect;
        }

        return links.ToArray();

        void Side(int r, int from, int to, Func<int, (int Inside, int Outside)> cells, float line, bool alongX)
        {
            var runStart = -1;
            var runRect = -1;
            // Goes one past the last cell, where n stays -1, to close a run that reaches the
            // corner. For cells 2 to 6 with neighbours 4, 4, -1, 7, 7 it emits a link to 4 over
            // 2..4 and one to 7 over 5..7.
            for (var i = from; i <= to + 1; i++)
            {
                var n = -1;
                if (i <= to)
                {
                    var (inside, outside) = cells(i);
                    n = rectOf[outside];
                    // Tests the two cells that meet at the edge, as a rectangle's single height is
                    // only its seed's. With an erosion radius of 0 no neighbours were compared
                    // before, so this is the only step check.
                    if (n >= 0 && !(MathF.Abs(height[outside] - height[inside]) <= step))
                    {
                        n = -1;
                    }
                }

                if (n == runRect)
                {
                    continue;
                }

                if (runRect >= 0)
                {
                    // Cell i begins at i * cs, so the run's end is the start of the first cell
                    // after it.
                    var a = (alongX ? ox : oz) + (runStart * cs);
                    var b = (alongX ? ox : oz) + (i * cs);
                    links.Add(new NavLink
                    {
                        To = runRect,
                        A = alongX ? new Vector2(a, line) : new Vector2(line, a),
                        B = alongX ? new Vector2(b, line) : new Vector2(line, b),
                    });
                }

                runRect = n;
                runStart = i;
            }
        }
    }

    /// <summary>
    /// Flood-fills over the links and numbers connected groups from 0. Rectangles must arrive with
    /// Component -1, which marks them unvisited; a path query later compares two numbers to learn
    /// whether one place can be reached from another.
    /// </summary>
    private static void LabelComponents(NavRect[] rects, NavLink[] links)
    {
        var queue = new Queue<int>();
        var next = 0;
        for (var r = 0; r < rects.Length; r++)
        {
            if (rects[r].Component >= 0)
            {
                continue;
            }

            rects[r].Component = next;
            queue.Enqueue(r);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                for (var l = rects[at].FirstLink; l < rects[at].FirstLink + rects[at].LinkCount; l++)
                {
                    var to = links[l].To;
                    if (rects[to].Component < 0)
                    {
                        // Labelled when queued, not when taken out, so that a rectangle enters the
                        // queue only once.
                        rects[to].Component = next;
                        queue.Enqueue(to);
                    }
                }
            }

            next++;
        }
    }

    /// <summary>The world rectangle of a rect in x and z.</summary>
    private (float MinX, float MinZ, float MaxX, float MaxZ) Bounds(in NavRect r) =>
        (OriginX + (r.X0 * CellSize), OriginZ + (r.Z0 * CellSize), OriginX + ((r.X1 + 1) * CellSize), OriginZ + ((r.Z1 + 1) * CellSize));

    /// <summary>The floor height under a point of the mesh, or NaN off the mesh.</summary>
    public float HeightAt(float x, float z)
    {
        var cx = (int)MathF.Floor((x - OriginX) / CellSize);
        var cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        // With cells of 0.5 from origin 0, x = 1.0 falls in column 2 and column 1 is tried next.
        // The lower neighbours are tried for any point, so one within a cell of the mesh's high x
        // or z edge still gets a height.
        for (var dz = 0; dz <= 1; dz++)
        {
            for (var dx = 0; dx <= 1; dx++)
            {
                // A point on a cell's edge may belong to the walkable cell on either side.
                var ix = cx - dx;
                var iz = cz - dz;
                if (ix >= 0 && iz >= 0 && ix < Width && iz < Depth && _clear[(iz * Width) + ix])
                {
                    return _height[(iz * Width) + ix];
                }
            }
        }

        return float.NaN;
    }

    /// <summary>The nearest point of the mesh to <paramref name="p"/>, optionally within one connected component.</summary>
    public bool Nearest(Vector3 p, int component, out Vector3 point, out int rect)
    {
        point = default;
        rect = -1;
        var best = float.MaxValue;
        // Keeps the result just inside its rectangle rather than on an edge shared with a
        // neighbour. Cells are at least 0.02 wide, against 0.002 taken off by both insets.
        const float inset = 1e-3f;
        for (var i = 0; i < _rects.Length; i++)
        {
            ref readonly var r = ref _rects[i];
            // A negative component means any, which works because real labels start at 0.
            if (component >= 0 && r.Component != component)
            {
                continue;
            }

            var (minX, minZ, maxX, maxZ) = Bounds(r);
            var qx = Math.Clamp(p.X, minX + inset, maxX - inset);
            var qz = Math.Clamp(p.Z, minZ + inset, maxZ - inset);
            // Squared distance with height counted like x and z, so a rectangle straight below can
            // lose to a nearer one at the side. On equal distances the lower index stays.
            var d = ((qx - p.X) * (qx - p.X)) + ((qz - p.Z) * (qz - p.Z)) + ((r.Height - p.Y) * (r.Height - p.Y));
            if (d < best)
            {
                best = d;
                // The height is the rectangle's seed height, which may differ from the cell's own
                // by up to MergeTolerance.
                point = new Vector3(qx, r.Height, qz);
                rect = i;
            }
        }

        return rect >= 0;
    }

    /// <summary>Calls <paramref name="line"/> for the outline of every rectangle (the debug view).</summary>
    public void ForEachEdge(Action<Vector3, Vector3> line)
    {
        for (var i = 0; i < _rects.Length; i++)
        {
            var (minX, minZ, maxX, maxZ) = Bounds(_rects[i]);
            // No cell in a rectangle lies more than MergeTolerance above its seed height; raised
            // by the same 0.02, the outline does not sink below the sampled floor.
            var y = _rects[i].Height + 0.02f;
            var a = new Vector3(minX, y, minZ);
            var b = new Vector3(maxX, y, minZ);
            var c = new Vector3(maxX, y, maxZ);
            var d = new Vector3(minX, y, maxZ);
            line(a, b);
            line(b, c);
            line(c, d);
            line(d, a);
        }
    }

    /// <summary>Whether two bakes are the same in every cell, rectangle and link.</summary>
    internal bool SameAs(NavMeshData other) =>
        Width == other.Width && Depth == other.Depth && OriginX == other.OriginX && OriginZ == other.OriginZ
        && Same(_height, other._height) && Same(_clear, other._clear) && Same(_rectOf, other._rectOf) && Same(_rects, other._rects) && Same(_links, other._links);

    /// <summary>
    /// Compares raw bytes instead of values, because cells without floor hold NaN, which == calls
    /// unequal even to itself. Arrays of different length compare as different.
    /// </summary>
    private static bool Same<T>(T[] a, T[] b)
        where T : unmanaged => MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.AsSpan()));
}
