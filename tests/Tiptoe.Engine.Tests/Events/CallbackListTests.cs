using Tiptoe.Engine.Events;

namespace Tiptoe.Engine.Tests.Events;

public class CallbackListTests
{
    private sealed class Listener
    {
        public List<string> Heard { get; } = new();

        public void A() => Heard.Add("a");

        public void B() => Heard.Add("b");

        public void Number(int n) => Heard.Add("n" + n);
    }

    [Fact]
    public void Remove_WithANewlyBuiltDelegate_RemovesTheLastAddedEqualOne()
    {
        var l = new Listener();
        var list = new CallbackList();
        list.Add(l.A);
        list.Add(l.B);
        list.Add(l.A);
        Assert.True(list.Remove(new Action(l.A)));
        list.Invoke();
        Assert.Equal(new[] { "a", "b" }, l.Heard);
        Assert.False(new CallbackList().Remove(l.A));
        new CallbackList().Invoke(); // an empty list does nothing
    }

    [Fact]
    public void Callbacks_AddedOrRemovedDuringInvoke_TakeEffectNextTime()
    {
        var l = new Listener();
        var list = new CallbackList<int>();
        Action<int>? self = null;
        self = n =>
        {
            l.Heard.Add("self" + n);
            list.Remove(self!);
            list.Add(l.Number);
        };
        list.Add(self);
        list.Invoke(1);
        list.Invoke(2);
        Assert.Equal(new[] { "self1", "n2" }, l.Heard);
    }
}
