/*
 * Checks how CallbackList and CallbackList<int> add, remove and call their delegates, above all
 * when a callback changes the list while it is being invoked. An invocation works through the
 * callbacks present when it began, so changes show only in invocations begun later, nested ones
 * included. The last test measures that changes outside an invocation allocate nothing.
 */
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Tests.Animation;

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

    /// <summary>
    /// Delegates are equal when target and method match, so a fresh l.A finds the stored one. From
    /// A, B, A the last goes, leaving "a", "b"; removing the first would have given "b", "a".
    /// </summary>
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
        // Declared before it is assigned so that the lambda can capture the variable and remove
        // itself.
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

    /// <summary>
    /// The outer run covers a, b, c. At depth 0 a removes b and invokes again; that inner run
    /// covers a and c, giving "a1" and "c", and the d added in it is not called. The outer run then
    /// goes on with its own b and c.
    /// </summary>
    [Fact]
    public void Changes_DuringNestedInvocations_ReachOnlyTheInvocationsBegunAfterThem()
    {
        var heard = new List<string>();
        var list = new CallbackList();
        var depth = 0;
        Action b = () => heard.Add("b");
        Action c = () => heard.Add("c");
        Action d = () => heard.Add("d");
        Action a = () =>
        {
            heard.Add("a" + depth);
            if (depth == 0)
            {
                list.Remove(b);
                depth++;
                list.Invoke();
                depth--;
            }
            else
            {
                list.Add(d);
            }
        };
        list.Add(a);
        list.Add(b);
        list.Add(c);

        list.Invoke();
        Assert.Equal(new[] { "a0", "a1", "c", "b", "c" }, heard);

        heard.Clear();
        depth = 2;
        list.Remove(a);
        list.Invoke();
        Assert.Equal(new[] { "c", "d" }, heard);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void AddingRemovingAndClearing_OutsideAnInvocation_AllocateNothingOnceTheListHasGrown()
    {
        // The delegates are built once, up front, since creating them inside the measured loop
        // would itself allocate.
        var calls = 0;
        Action a = () => calls++;
        Action b = () => calls += 10;
        Action<int> n = v => calls += 100;
        var list = new CallbackList();
        var typed = new CallbackList<int>();
        list.Add(a);
        list.Add(b);
        typed.Add(n);

        var bytes = Allocations.LeastOfThreeRounds(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                list.Remove(a);
                list.Add(a);
                list.Invoke();
                typed.Clear();
                typed.Add(n);
                typed.Invoke(i);
            }
        });

        Assert.Equal(0, bytes);
        // A pass adds 1 + 10 + 100 = 111, with 100 passes in each of three rounds, so no callback
        // was lost or called twice.
        Assert.Equal(3 * 100 * 111, calls);
        Assert.True(list.Contains(a) && list.Contains(b) && typed.Contains(n));
    }
}
