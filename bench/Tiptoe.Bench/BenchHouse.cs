/*
 * Builds a fixed test house out of box colliders, each a root object of the given scene. Build
 * lays the floor, then the walls through Wall, then the furniture, which NearDoor keeps away from
 * the doorways; all of them end in Box, which also advances the shared count. World x and z are
 * handled as the X and Y of a Vector2. Doorway positions stand both in Build's wall calls and in
 * NearDoor's list, so the two must be changed together.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Bench;

/// <summary>
/// A furnished house of about 150 static boxes for the physics and navigation benchmarks: a tiled
/// floor of 24 × 18 units, outer and inner walls with doorways between six rooms, and furniture.
/// </summary>
internal static class BenchHouse
{
    /// <summary>
    /// Half the floor's extent from the origin. Room size (8 by 9), tile size and door positions
    /// are literals that fit these values, and ConeBench places its poses from them too.
    /// </summary>
    public const float HalfX = 12f;
    public const float HalfZ = 9f;
    private const float WallHeight = 2.6f;
    private const float Thick = 0.2f;

    /// <summary>Builds the house into <paramref name="scene"/>; returns the number of boxes.</summary>
    public static int Build(Scene scene)
    {
        // Ends at 138 at most: 48 tiles, 8 outer wall pieces, 10 inner ones and up to 72 pieces of
        // furniture.
        var count = 0;
        for (var x = -HalfX; x < HalfX - 0.01f; x += 3f)
        {
            for (var z = -HalfZ; z < HalfZ - 0.01f; z += 3f)
            {
                Box(scene, "Tile", new Vector3(x, -0.5f, z), new Vector3(x + 3f, 0f, z + 3f), ref count);
            }
        }

        // Outer walls, each in two pieces.
        Wall(scene, new Vector2(-HalfX, -HalfZ), new Vector2(HalfX, -HalfZ), Array.Empty<float>(), ref count, 2);
        Wall(scene, new Vector2(-HalfX, HalfZ), new Vector2(HalfX, HalfZ), Array.Empty<float>(), ref count, 2);
        Wall(scene, new Vector2(-HalfX, -HalfZ), new Vector2(-HalfX, HalfZ), Array.Empty<float>(), ref count, 2);
        Wall(scene, new Vector2(HalfX, -HalfZ), new Vector2(HalfX, HalfZ), Array.Empty<float>(), ref count, 2);

        // Inner walls between 3 × 2 rooms, with doorways 1.2 wide.
        Wall(scene, new Vector2(-4f, -HalfZ), new Vector2(-4f, HalfZ), new[] { -4.5f, 4.5f }, ref count, 1);
        Wall(scene, new Vector2(4f, -HalfZ), new Vector2(4f, HalfZ), new[] { -4.5f, 4.5f }, ref count, 1);
        Wall(scene, new Vector2(-HalfX, 0f), new Vector2(HalfX, 0f), new[] { -8f, 0f, 8f }, ref count, 1);

        // Furniture: a dozen pieces in each room, kept off the doorways.
        var rng = new RandomSource(2024);
        // Rooms 0 to 2 lie at negative z, 3 to 5 at positive z. Room 4 is column 1, so it starts
        // at x = -4, z = 0.
        for (var room = 0; room < 6; room++)
        {
            var x0 = -HalfX + ((room % 3) * 8f);
            var z0 = room < 3 ? -HalfZ : 0f;
            var placed = 0;
            // The cap on tries ends the search in a crowded room, which may then hold fewer than
            // 12 pieces. Pieces are not tested against each other and may overlap.
            for (var tries = 0; placed < 12 && tries < 500; tries++)
            {
                var size = new Vector3(rng.Range(0.4f, 1.8f), rng.Range(0.4f, 2f), rng.Range(0.4f, 1.2f));
                // Picks the corner with the lowest x and z so that the whole piece stays 0.3
                // inside the room's bounds, clear of the walls, which reach only 0.1 in.
                var at = new Vector2(rng.Range(x0 + 0.3f, x0 + 8f - 0.3f - size.X), rng.Range(z0 + 0.3f, z0 + 9f - 0.3f - size.Z));
                var centre = at + new Vector2(size.X * 0.5f, size.Z * 0.5f);
                if (NearDoor(centre, MathF.Max(size.X, size.Z)))
                {
                    continue;
                }

                Box(scene, "Furniture", new Vector3(at.X, 0f, at.Y), new Vector3(at.X + size.X, size.Y, at.Y + size.Z), ref count);
                placed++;
            }
        }

        return count;
    }

    /// <summary>Whether a piece at <paramref name="centre"/> would stand in or before a doorway.</summary>
    private static bool NearDoor(Vector2 centre, float size)
    {
        Span<Vector2> doors = stackalloc Vector2[] { new(-4f, -4.5f), new(-4f, 4.5f), new(4f, -4.5f), new(4f, 4.5f), new(-8f, 0f), new(0f, 0f), new(8f, 0f) };
        foreach (var d in doors)
        {
            // The clearance grows with the piece: one whose longer side is 1.2 must have its
            // centre at least 2.6 from each door.
            if (Vector2.Distance(d, centre) < 2f + (size * 0.5f))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Runs along x or z, with a at the lower end. Entries of doorsAt are world coordinates on that
    /// axis in ascending order; pieces counts only for a wall without doors.
    /// </summary>
    private static void Wall(Scene scene, Vector2 a, Vector2 b, float[] doorsAt, ref int count, int pieces)
    {
        var alongX = MathF.Abs(a.Y - b.Y) < 1e-3f;
        var from = alongX ? a.X : a.Y;
        var to = alongX ? b.X : b.Y;
        var cuts = new List<(float From, float To)>();
        var start = from;
        foreach (var d in doorsAt)
        {
            // Each door removes 0.6 to either side. From -9 to 9 with doors at -4.5 and 4.5, this
            // leaves -9 to -5.1, -3.9 to 3.9 and 5.1 to 9.
            cuts.Add((start, d - 0.6f));
            start = d + 0.6f;
        }

        cuts.Add((start, to));
        foreach (var (s, e) in cuts)
        {
            var step = (e - s) / (doorsAt.Length == 0 ? pieces : 1);
            // The small margin keeps rounding in p from adding a sliver of wall at the end.
            for (var p = s; p < e - 1e-3f; p += step)
            {
                var q = MathF.Min(e, p + step);
                var min = alongX ? new Vector3(p, 0f, a.Y - (Thick * 0.5f)) : new Vector3(a.X - (Thick * 0.5f), 0f, p);
                var max = alongX ? new Vector3(q, WallHeight, a.Y + (Thick * 0.5f)) : new Vector3(a.X + (Thick * 0.5f), WallHeight, q);
                Box(scene, "Wall", min, max, ref count);
            }
        }
    }

    private static void Box(Scene scene, string name, Vector3 min, Vector3 max, ref int count)
    {
        // The running count makes names unique across kinds: the tiles are Tile0 to Tile47, so the
        // first wall is Wall48.
        var o = new SceneObject($"{name}{count}");
        o.Transform.LocalPosition = (min + max) * 0.5f;
        o.AddComponent<BoxCollider>().Size = max - min;
        scene.AddRoot(o);
        count++;
    }
}
