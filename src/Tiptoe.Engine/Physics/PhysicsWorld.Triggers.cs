using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter's own contact events miss kinematic and static pairs and report a false exit when a body
    // falls asleep inside a volume, so overlaps are found here: each body collider's box against the
    // tree, then an exact shape overlap, compared with the previous step's sorted set.
    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private List<TriggerPair> _previous = new();
    private List<TriggerPair> _current = new();
    private readonly List<TriggerEvent> _events = new();

    private int _tested;

    /// <summary>How many colliders the last step's trigger pass got back from the tree and looked at: the pass's cost, for benchmarks and diagnostics.</summary>
    public int TriggerPairsTested { get; private set; }

    /// <summary>The overlapping pairs found by the last step, in id order.</summary>
    internal IReadOnlyList<TriggerPair> Overlaps => _previous;

    /// <summary>Binary search of the sorted overlap set.</summary>
    internal bool AreOverlapping(Collider a, Collider b)
    {
        var key = new TriggerPair(a, b).Key;
        var lo = 0;
        var hi = _previous.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var k = _previous[mid].Key;
            if (k == key)
            {
                return _previous[mid].StillValid;
            }

            if (k < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return false;
    }

    private void AddTrigger(Collider c)
    {
        c.TriggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        var slot = c.TriggerSlot;
        var last = _triggers.Count - 1;
        _triggers[slot] = _triggers[last];
        _triggers[slot].TriggerSlot = slot;
        _triggers.RemoveAt(last);
        c.TriggerSlot = -1;
    }

    /// <summary>Ends a leaving collider's overlaps without exit calls, so coming back gives a fresh enter.</summary>
    private void ForgetPairs(Collider c)
    {
        for (var i = _previous.Count - 1; i >= 0; i--)
        {
            var p = _previous[i];
            if (p.A == c || p.B == c)
            {
                _previous.RemoveAt(i);
            }
        }
    }

    private void UpdateTriggers()
    {
        _current.Clear();
        if (_triggers.Count > 0)
        {
            // A pair needs a body on at least one side, so only the bodies' colliders ask the tree: a
            // static trigger never does, and volumes stacked at one spot cost nothing per step.
            for (var i = 0; i < _bodies.Count; i++)
            {
                var colliders = _bodies[i].Colliders;
                for (var k = 0; k < colliders.Count; k++)
                {
                    FindTriggerPairs(colliders[k]);
                }
            }
        }

        TriggerPairsTested = _tested;
        _tested = 0;
        CollectionsMarshal.AsSpan(_current).Sort();
        MergeEvents();
        (_previous, _current) = (_current, _previous);
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!e.Pair.StillValid)
            {
                continue;
            }

            Send(e.Pair.A, e.Hook, e.Pair.B);
            if (!e.Pair.StillValid)
            {
                continue;
            }

            Send(e.Pair.B, e.Hook, e.Pair.A);
        }

        _events.Clear();
    }

    /// <summary>The pairs of a body's collider with the colliders its box meets that one of them makes a trigger pair with.</summary>
    private void FindTriggerPairs(Collider self)
    {
        var shape = self.Shape!;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        _tested += _candidates.Count;
        var body = self.AttachedRigidbody;
        var layer = self.SceneObject.Layer;
        var table = LayerTable.Current;
        for (var k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is not IColliderShape cs)
            {
                continue;
            }

            var other = cs.Owner;
            var otherBody = other.AttachedRigidbody;
            if (otherBody == body || !(self.IsTrigger || other.IsTrigger))
            {
                continue;
            }

            if (otherBody != null && other.Id < self.Id)
            {
                // Two bodies' colliders meet in both of their queries; the smaller id takes the pair.
                continue;
            }

            if (table.CanCollide(layer, other.SceneObject.Layer) && Overlap(shape, (RigidBodyShape)_candidates[k]))
            {
                _current.Add(new TriggerPair(self, other));
            }
        }
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Compares the sorted sets: pairs only in the new one enter, in both stay, only in the old one exit.</summary>
    private void MergeEvents()
    {
        var i = 0;
        var k = 0;
        while (i < _previous.Count || k < _current.Count)
        {
            if (k == _current.Count || (i < _previous.Count && _previous[i].Key < _current[k].Key))
            {
                _events.Add(new TriggerEvent(_previous[i], HookId.TriggerExit));
                i++;
            }
            else if (i == _previous.Count || _current[k].Key < _previous[i].Key)
            {
                _events.Add(new TriggerEvent(_current[k], HookId.TriggerEnter));
                k++;
            }
            else
            {
                _events.Add(new TriggerEvent(_current[k], HookId.TriggerStay));
                i++;
                k++;
            }
        }
    }

    /// <summary>Calls the behaviours of the collider's object and of its body's object.</summary>
    private static void Send(Collider self, HookId hook, Collider other)
    {
        var obj = self.SceneObject;
        SendTo(obj, hook, other);
        var body = self.AttachedRigidbody;
        if (body != null && body.SceneObject != obj)
        {
            SendTo(body.SceneObject, hook, other);
        }
    }

    private static void SendTo(SceneObject obj, HookId hook, Collider other)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { WantsTriggers: true } b)
            {
                b.CallTrigger(hook, other);
            }
        }
    }
}
