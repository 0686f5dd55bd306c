/*
 * Drives RemovableList through additions and removals and checks that the members left keep
 * insertion order, whether read by enumeration, by index or through Contains. Further tests change
 * the list from inside a foreach over it and show that two equal records count as separate
 * members. The last test works through a scene instead, destroying 2999 of 3000 root objects and
 * checking what the scene, the renderer list and the physics world still hold.
 */
using Tiptoe.Engine.Collections;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Collections;

public sealed class RemovableListTests
{
    // Each step: "+x" adds x, "-x" removes x; the expected members are in insertion order.
    [Theory]
    [InlineData("+a +b +c -b", "a c")]
    [InlineData("+a +b +c -a -c", "b")]
    [InlineData("+a +b +c -c +d", "a b d")]
    [InlineData("+a +b -a +a", "b a")]
    [InlineData("+a +a +b", "a b")]
    [InlineData("+a -b -a -a", "")]
    [InlineData("+a +b +c +d +e +f +g +h +i -a -c -e +j", "b d f g h i j")]
    public void KeepsInsertionOrder_ThroughRemovals(string steps, string expected)
    {
        var items = new Dictionary<string, Item>();
        var list = new RemovableList<Item>();
        foreach (var step in steps.Split(' '))
        {
            var name = step[1..];
            // One Item is kept per name, because the list tells members apart by reference: a
            // fresh record made for "-a" would be equal to the stored one and still not be found.
            // That is also why "+a +a" adds a single member.
            var item = items.TryGetValue(name, out var known) ? known : items[name] = new Item(name);
            if (step[0] == '+')
            {
                list.Add(item);
            }
            else
            {
                list.Remove(item);
            }
        }

        // Splitting an empty string yields one empty entry rather than none, so the row that
        // expects no members needs its own branch.
        var want = expected.Length == 0 ? Array.Empty<string>() : expected.Split(' ');
        Assert.Equal(want, list.Select(i => i.Name).ToArray());
        Assert.Equal(want.Length, list.Count);
        // Indexes must close up over removed members: after "+a +b +c -a -c", list[0] is b and
        // Count is 1.
        Assert.Equal(want, Enumerable.Range(0, list.Count).Select(i => list[i].Name).ToArray());
        // The dictionary still holds the removed items and those that were never added, so
        // Contains is checked for its false answers too.
        Assert.All(items.Values, i => Assert.Equal(want.Contains(i.Name), list.Contains(i)));
    }

    [Fact]
    public void AWalk_SkipsWhatIsRemovedDuringIt_AndReachesWhatIsAdded()
    {
        var a = new Item("a");
        var b = new Item("b");
        var c = new Item("c");
        var d = new Item("d");
        var list = new RemovableList<Item>();
        list.Add(a);
        list.Add(b);
        list.Add(c);
        var seen = new List<string>();
        foreach (var item in list)
        {
            seen.Add(item.Name);
            if (item == a)
            {
                // Both changes happen while the walk stands on a. b lies ahead and must be skipped
                // without c being lost, and d, appended behind c, must still be reached.
                list.Remove(b);
                list.Add(d);
            }
        }

        Assert.Equal(["a", "c", "d"], seen);
        Assert.Equal(["a", "c", "d"], list.Select(i => i.Name));
    }

    [Fact]
    public void ValuesThatAreEqualButDistinct_AreSeparateMembers()
    {
        var list = new RemovableList<Item>();
        var first = new Item("same");
        var second = new Item("same");
        list.Add(first);
        list.Add(second);
        // Removal by value equality could not tell the two apart; Assert.Same below shows that the
        // instance passed in is the one that went.
        list.Remove(first);
        Assert.Same(second, Assert.Single(list));
    }

    [Fact]
    public void DestroyingAllButOneRootOfALargeScene_LeavesOnlyItsRendererAndCollider()
    {
        using var w = new TestWorld();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 3000; i++)
        {
            objects.Add(w.Build($$"""{ "name": "Box{{i}}", "components": [ { "type": "MeshRenderer" }, { "type": "BoxCollider" } ] }"""));
        }

        var keep = objects[1500];
        foreach (var o in objects)
        {
            if (o != keep)
            {
                o.Destroy();
            }
        }

        w.Frames(1);
        Assert.Same(keep, Assert.Single(w.Scene.Roots));
        Assert.Same(keep, Assert.Single(Tiptoe.Engine.Rendering.MeshRenderer.All).SceneObject);
        Assert.Single(Tiptoe.Engine.Physics.PhysicsWorld.Current!.Colliders);
    }

    /// <summary>
    /// Being a record gives Item value equality, which makes two instances named "same" equal and
    /// so lets the test tell reference from value comparison.
    /// </summary>
    private sealed record Item(string Name);
}
