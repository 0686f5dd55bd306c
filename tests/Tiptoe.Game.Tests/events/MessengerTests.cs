/*
 * Pins down how the messenger stores listeners and delivers broadcasts, with and without an
 * argument or a result. The tests register small recorders that append to one list, broadcast, and
 * compare the list with the expected calls in order. Some also read the static event table
 * directly, to see that an entry is gone or was left untouched. Listeners match a broadcast by
 * event name and exact delegate type, and a mismatch throws before anybody is called.
 */
namespace Tiptoe.Game.Tests.Events;

public sealed class MessengerTests : IDisposable
{
    private readonly TestWorld _world = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so the list starts empty and holds the calls of
    /// one test alone.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    private void Hello() => _calls.Add("hello");

    private void World() => _calls.Add("world");

    private void Number(int n) => _calls.Add("n" + n);

    [Fact]
    public void AddThenRemove_LeavesNoEntry_AndTheNextBroadcastFindsNoListener()
    {
        Messenger.AddListener("ev", Hello);
        // A new delegate over the same method and target equals the added one, so removal goes by
        // equality and not by reference. Callers need not keep the delegate they added.
        Messenger.RemoveListener("ev", new Action(Hello));
        // Removing the last listener drops the key too; an empty entry left behind would make the
        // event look known.
        Assert.False(MessengerInternal.eventTable.ContainsKey("ev"));
        var e = Assert.Throws<MessengerInternal.BroadcastException>(() => Messenger.Broadcast("ev"));
        Assert.Equal("Broadcasting message ev but no listener found.", e.Message);
        // The same broadcast that just threw passes quietly in this mode, since having no listener
        // is then allowed.
        Messenger.Broadcast("ev", MessengerMode.DONT_REQUIRE_LISTENER);
        Assert.Empty(_calls);
    }

    [Fact]
    public void AListenerAddedTwice_IsCalledTwice_AndOneRemovalLeavesOne()
    {
        Messenger.AddListener(GameEvents.win, Hello);
        Messenger.AddListener(GameEvents.win, Hello);
        Messenger.Broadcast(GameEvents.win);
        Messenger.RemoveListener(GameEvents.win, Hello);
        Messenger.Broadcast(GameEvents.win);
        // Two calls from the first broadcast and one from the second, after one of the two equal
        // entries is removed.
        Assert.Equal(3, _calls.Count);
        Messenger.RemoveListener(GameEvents.win, World); // not there: nothing changes, no error
        Assert.Single(MessengerInternal.eventTable[GameEvents.win]);
    }

    [Fact]
    public void EveryRuleBreak_ThrowsItsMessage_AndLeavesTheTableAsItWas()
    {
        // This parameterless listener fixes the event's signature as Action; the int calls below
        // clash with it.
        Messenger.AddListener(GameEvents.gameOver, Hello);
        var add = Assert.Throws<MessengerInternal.ListenerException>(() => Messenger<int>.AddListener(GameEvents.gameOver, Number));
        Assert.Equal("Attempting to add listener with inconsistent signature for event type gameOver. Current listeners have type Action and listener being added has type Action<int>", add.Message);

        var removeOther = Assert.Throws<MessengerInternal.ListenerException>(() => Messenger<int>.RemoveListener(GameEvents.gameOver, Number));
        Assert.Equal("Attempting to remove listener with inconsistent signature for event type gameOver. Current listeners have type Action and listener being removed has type Action<int>", removeOther.Message);

        // No listener was added for continueGame, so the lookup fails on the event itself. An
        // unknown listener on a known event is ignored instead.
        var removeUnknown = Assert.Throws<MessengerInternal.ListenerException>(() => Messenger.RemoveListener(GameEvents.continueGame, Hello));
        Assert.Equal("Attempting to remove listener for type continueGame but Messenger doesn't know about this event type.", removeUnknown.Message);

        var signature = Assert.Throws<MessengerInternal.BroadcastException>(() => Messenger<int>.Broadcast(GameEvents.gameOver, 3));
        Assert.Equal("Broadcasting message gameOver but listeners have a different signature than the broadcaster.", signature.Message);

        Assert.Empty(_calls);
        // The original listener still answers exactly once, which shows that the refused calls
        // neither removed it nor added another.
        Messenger.Broadcast(GameEvents.gameOver);
        Assert.Equal(new[] { "hello" }, _calls);
        // The refused removal must not create an entry for the event it did not know.
        Assert.False(MessengerInternal.eventTable.ContainsKey(GameEvents.continueGame));
    }

    [Fact]
    public void ListenersChangedDuringABroadcast_TakeEffectFromTheNextOne()
    {
        // Changes the listeners while they are being called: World is still waiting for its turn,
        // and Hello is new.
        void RemoveWorldAddNumber()
        {
            _calls.Add("first");
            Messenger.RemoveListener("ev", World);
            Messenger.AddListener("ev", Hello);
        }

        Messenger.AddListener("ev", RemoveWorldAddNumber);
        Messenger.AddListener("ev", World);
        Messenger.Broadcast("ev");
        // World still runs although it was removed, and Hello does not run yet: the broadcast
        // keeps to the listeners it began with.
        Assert.Equal(new[] { "first", "world" }, _calls);

        _calls.Clear();
        // Takes the changing listener out first, or the next broadcast would alter the list again;
        // only Hello is left.
        Messenger.RemoveListener("ev", RemoveWorldAddNumber);
        Messenger.Broadcast("ev");
        Assert.Equal(new[] { "hello" }, _calls);
    }

    [Fact]
    public void ResultBroadcast_HandsEachResultOverBeforeTheNextListener()
    {
        Messenger<int>.AddListener<string>("ask", n => { _calls.Add("l1"); return "a" + n; });
        Messenger<int>.AddListener<string>("ask", n => { _calls.Add("l2"); return "b" + n; });
        Messenger<int>.Broadcast<string>("ask", 5, r => _calls.Add(r));
        // The order shows the interleaving; collecting the results first would give l1, l2, a5,
        // b5.
        Assert.Equal(new[] { "l1", "a5", "l2", "b5" }, _calls);
    }

    // Delegate variance lets an Action<object> pass for an Action<string>, and a Func<string> for a
    // Func<object>; the bus still treats them as other signatures and calls nobody.
    [Fact]
    public void ABroadcastOfAnotherSignature_CallsNobody_EvenWhereTheTypesWouldConvert()
    {
        Messenger<object>.AddListener("wide", o => _calls.Add("wide " + o));
        var narrow = Assert.Throws<MessengerInternal.BroadcastException>(() => Messenger<string>.Broadcast("wide", "x"));
        Assert.Equal("Broadcasting message wide but listeners have a different signature than the broadcaster.", narrow.Message);

        Messenger.AddListener<string>("answer", () => { _calls.Add("asked"); return "yes"; });
        // The listener is a Func<string> and the broadcast asks for a Func<object>. C# would
        // convert it, so only a comparison of exact types refuses it.
        var wider = Assert.Throws<MessengerInternal.BroadcastException>(() => Messenger.Broadcast<object>("answer", r => _calls.Add("got " + r)));
        Assert.Equal("Broadcasting message answer but listeners have a different signature than the broadcaster.", wider.Message);

        // Neither listener may have run before the mismatch was found, so "asked" must be missing
        // as well as "got".
        Assert.Empty(_calls);
        Messenger<object>.Broadcast("wide", "y");
        Assert.Equal(new[] { "wide y" }, _calls);
    }

    [Fact]
    public void AThrowingListener_EndsTheBroadcast()
    {
        Messenger.AddListener("ev", () => throw new InvalidOperationException("stop"));
        Messenger.AddListener("ev", World);
        // Assert.Throws wants this exact type, so the listener's exception must reach the
        // broadcaster unwrapped.
        Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast("ev"));
        // World was added after the throwing listener and is not reached.
        Assert.Empty(_calls);
    }
}
