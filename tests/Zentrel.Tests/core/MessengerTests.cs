/*
 * Checks the static Messenger bus: its error messages, the order of calls, changes made during a
 * broadcast, duplicate listeners and allocation. An event name maps to one entry whose listeners
 * must share a signature; the first add fixes that signature and the last remove deletes the
 * entry. xUnit creates the class for each test, so each runs on a fresh engine and therefore a
 * fresh bus. NewEvent gives each test names of its own.
 */
using Zentrel;

namespace Zentrel.Tests.Core;

public sealed class MessengerTests : IDisposable
{
    // The bus belongs to the running engine.
    readonly Zentrel.Engine.HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds eight random hex digits after a #, so two calls with the same name give different
    /// events.
    /// </summary>
    static string NewEvent(string name) => name + "#" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Each row holds a label, the calls to make on a given event, the exact exception type, and
    /// the message with {0} where the event name goes. In rows with several calls, the earlier ones
    /// set the state up and the last must throw. Types appear in messages by short name, so
    /// Action&lt;int&gt; and Action&lt;string&gt; both read Action`1 and a mismatch between them
    /// looks like a match. The empty-entry row calls OnListenerAdding directly, which makes the
    /// entry without putting a listener in it.
    /// </summary>
    public static TheoryData<string, Action<string>, Type, string> Failures => new()
    {
        {
            "no listener, REQUIRE_LISTENER",
            e => Messenger.Broadcast<int>(e, 5, MessengerMode.REQUIRE_LISTENER),
            typeof(BroadcastException), "Broadcasting message {0} but no listener found."
        },
        {
            "zero-argument add after a one-int listener",
            e => { Messenger.AddListener<int>(e, _ => { }); Messenger.AddListener(e, () => { }); },
            typeof(ListenerException),
            "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type Action`1 and listener being added has type Action"
        },
        {
            "broadcast without arguments to one-int listeners",
            e => { Messenger.AddListener<int>(e, _ => { }); Messenger.Broadcast(e); },
            typeof(BroadcastException), "Broadcasting message {0} but listeners have a different signature than the broadcaster."
        },
        {
            "value-returning broadcast to plain listeners",
            e => { Messenger.AddListener(e, () => { }); Messenger.Broadcast<int>(e, (Action<int>)(_ => { })); },
            typeof(BroadcastException), "Broadcasting message {0} but listeners have a different signature than the broadcaster."
        },
        {
            "remove from an unknown event",
            e => Messenger.RemoveListener(e, () => { }),
            typeof(ListenerException), "Attempting to remove listener for type {0} but Messenger doesn't know about this event type."
        },
        {
            "remove after the last listener went",
            e => { Action a = () => { }; Messenger.AddListener(e, a); Messenger.RemoveListener(e, a); Messenger.RemoveListener(e, a); },
            typeof(ListenerException), "Attempting to remove listener for type {0} but Messenger doesn't know about this event type."
        },
        {
            "remove from an entry left empty by a failed add",
            e => { MessengerInternal.OnListenerAdding(e, (Action)(() => { })); Messenger.RemoveListener(e, () => { }); },
            typeof(ListenerException), "Attempting to remove listener with for event type {0} but current listener is null."
        },
        {
            "remove with another signature",
            e => { Messenger.AddListener<int>(e, _ => { }); Messenger.RemoveListener<string>(e, _ => { }); },
            typeof(ListenerException),
            "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type Action`1 and listener being removed has type Action`1"
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bus_errors_raise_their_fixed_message(string name, Action<string> act, Type type, string message)
    {
        var e = NewEvent("OnCoinUpdate");
        // Assert.Throws accepts this exact type only, not a derived one.
        var ex = Assert.Throws(type, () => act(e));
        Assert.True(ex.Message == string.Format(message, e), $"{name}: {ex.Message}");
    }

    [Fact]
    public void Default_mode_needs_no_listener_and_a_failed_add_keeps_the_listener()
    {
        Assert.Equal(MessengerMode.DONT_REQUIRE_LISTENER, MessengerInternal.DEFAULT_MODE);
        var e = NewEvent("OnLevelUpdate");
        // Broadcasting with an int and then with nothing, while nobody listens, must leave no
        // signature behind, or the add below could fail.
        Messenger.Broadcast(e, 7);
        Messenger.Broadcast(e);

        var got = new List<int>();
        Messenger.AddListener<int>(e, got.Add);
        // The refused add must not harm the entry: the int listener still gets the 3 afterwards.
        Assert.Throws<ListenerException>(() => Messenger.AddListener(e, () => { }));
        Messenger.Broadcast(e, 3);
        Assert.Equal(new[] { 3 }, got);
    }

    [Fact]
    public void A_broadcast_calls_a_snapshot_of_the_listeners()
    {
        var e = NewEvent("OnSelectCar");
        var calls = new List<string>();
        // Declared before it is assigned because the lambda removes itself by this variable.
        Action? self = null;
        Action late = () => calls.Add("late");
        self = () =>
        {
            calls.Add("self");
            Messenger.RemoveListener(e, self!);
            Messenger.AddListener(e, late);
        };
        Messenger.AddListener(e, self);
        Messenger.AddListener(e, () => calls.Add("other"));

        Messenger.Broadcast(e);
        // The list already reads other, late by now, yet the running broadcast still calls the two
        // listeners it started with.
        Assert.Equal(new[] { "self", "other" }, calls);

        calls.Clear();
        Messenger.Broadcast(e);
        // A listener added during a broadcast goes to the end and is first heard in the next one.
        Assert.Equal(new[] { "other", "late" }, calls);
    }

    [Fact]
    public void Duplicates_run_twice_and_one_remove_takes_one_and_the_last_remove_deletes_the_entry()
    {
        var e = NewEvent("OnKeyUpdate");
        int count = 0;
        Action<int> h = _ => count++;
        Messenger.AddListener(e, h);
        Messenger.AddListener(e, h);
        Messenger.Broadcast(e, 1);
        // The same delegate added twice runs twice per broadcast; after one remove, the next
        // broadcast adds just one, giving 3.
        Assert.Equal(2, count);

        Messenger.RemoveListener(e, h);
        Messenger.Broadcast(e, 1);
        Assert.Equal(3, count);

        Messenger.RemoveListener(e, h);
        // With the last copy gone the entry itself is gone, so a broadcast that requires a
        // listener throws.
        Assert.False(MessengerInternal.HasEntry(e));
        Assert.Throws<BroadcastException>(() => Messenger.Broadcast(e, 1, MessengerMode.REQUIRE_LISTENER));
    }

    [Fact]
    public void Value_returning_listeners_report_each_result_in_order()
    {
        var e = NewEvent("Ask");
        Messenger.AddListener<int, string>(e, x => "a" + x);
        Messenger.AddListener<int, string>(e, x => "b" + x);
        var results = new List<string>();
        // The callback gets each listener's result in turn; invoking a combined delegate directly
        // would return only the last one.
        Messenger.Broadcast<int, string>(e, 4, results.Add);
        Assert.Equal(new[] { "a4", "b4" }, results);
    }

    [Fact]
    public void A_throwing_listener_stops_the_broadcast()
    {
        var e = NewEvent("OnTouchCar");
        bool after = false;
        Messenger.AddListener(e, (Action)(() => throw new InvalidOperationException("boom")));
        Messenger.AddListener(e, () => { after = true; });
        // The listener's own exception reaches the broadcaster unwrapped, and listeners after it
        // are not called.
        Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast(e));
        Assert.False(after);
    }

    [Fact]
    public void Two_and_three_argument_families_deliver_their_arguments()
    {
        // Two events are needed, since one event can't hold listeners of different signatures.
        var e2 = NewEvent("Two");
        var e3 = NewEvent("Three");
        string got = "";
        Messenger.AddListener<int, string>(e2, (a, b) => got += a + b);
        Messenger.AddListener<int, string, bool>(e3, (a, b, c) => got += $"|{a}{b}{c}");
        Messenger.Broadcast(e2, 1, "x");
        Messenger.Broadcast(e3, 2, "y", true);
        Assert.Equal("1x|2yTrue", got);
    }

    [Fact]
    public void A_warm_broadcast_allocates_nothing()
    {
        var e = NewEvent("OnResetCar");
        int sum = 0;
        // Each broadcast of 1 changes the sum by 1 - 2 = -1, so the sum shows whether both
        // listeners ran.
        Action<int> a = x => sum += x, b = x => sum -= 2 * x;
        Messenger.AddListener(e, a);
        Messenger.AddListener(e, b);
        // A first broadcast outside the measurement takes any one-time setup cost.
        Messenger.Broadcast(e, 1);
        // Counts the probe's runs instead of assuming 100. The final sum is then -1 for the first
        // broadcast and -1 for each counted run.
        int calls = 0;
        Assert.Equal(0, Zentrel.Engine.AllocationProbe.LeastBytes(() => { Messenger.Broadcast(e, 1); calls++; }, 100));
        Assert.Equal(-1 - calls, sum);
    }
}
