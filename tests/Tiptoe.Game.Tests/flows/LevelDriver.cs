using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>
/// Plays a loaded level as a person at the keyboard would: holds the arrow-key equivalents (WASD) that
/// steer the player towards each waypoint, presses keys for a frame, and waits, all through the
/// engine's input state. It never calls the game's own operations.
/// </summary>
internal sealed class LevelDriver
{
    private const float Reached = 0.15f;

    private readonly TestWorld _w;
    private readonly SceneObject _player;

    public LevelDriver(TestWorld w, SceneObject player)
    {
        _w = w;
        _player = player;
    }

    public Vector3 Position => _player.Transform.Position;

    /// <summary>Walks through <paramref name="waypoints"/> in turn (x, z on the floor); false when one is not reached in time.</summary>
    public bool WalkTo(float timeoutSeconds, params Vector2[] waypoints)
    {
        foreach (var point in waypoints)
        {
            var reached = _w.RunUntil(() => Steer(point), timeoutSeconds);
            _w.Hold();
            if (!reached)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Walks towards a moving point (the Pro, say) until <paramref name="done"/> holds; false when time runs out first.</summary>
    public bool Follow(Func<Vector2> point, Func<bool> done, float timeoutSeconds)
    {
        var ok = _w.RunUntil(() => done() || (Steer(point()) && done()), timeoutSeconds);
        _w.Hold();
        return ok;
    }

    /// <summary>Stands still for <paramref name="seconds"/>: the player comes to rest where it is.</summary>
    public void Wait(float seconds)
    {
        _w.Hold();
        _w.Advance(seconds);
    }

    /// <summary>Presses <paramref name="key"/> for one frame.</summary>
    public void Press(Key key)
    {
        _w.Hold(key);
        _w.Frames(1);
        _w.Hold();
        _w.Frames(1);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, with nothing pressed.</summary>
    public bool Until(Func<bool> condition, float timeoutSeconds)
    {
        _w.Hold();
        return _w.RunUntil(condition, timeoutSeconds);
    }

    private bool Steer(Vector2 point)
    {
        var at = new Vector2(Position.X, Position.Z);
        var d = point - at;
        if (d.Length() < Reached)
        {
            return true;
        }

        var keys = new List<Key>(2);
        if (MathF.Abs(d.X) > Reached * 0.5f)
        {
            keys.Add(d.X > 0f ? Key.D : Key.A);
        }

        if (MathF.Abs(d.Y) > Reached * 0.5f)
        {
            keys.Add(d.Y > 0f ? Key.W : Key.S);
        }

        _w.Hold(keys.ToArray());
        return false;
    }
}
