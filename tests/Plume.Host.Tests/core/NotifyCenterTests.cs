// The notification hub: multicast lists per key, removal of the last registration, and sends that see a snapshot.
namespace Plume.Host.Tests;

public class NotifyCenterTests
{
    [Fact]
    public void Listeners_are_called_in_order_and_removed_one_registration_at_a_time()
    {
        var hub = new NotifyCenter<int, string>();
        var calls = new List<string>();
        Action<string> a = v => calls.Add("a" + v), b = v => calls.Add("b" + v);
        // The same function may be registered twice under a key and is then called twice.
        hub.Register(1, a); hub.Register(1, b); hub.Register(1, a);
        hub.Send(1, "x");
        Assert.Equal(new[] { "ax", "bx", "ax" }, calls);

        calls.Clear();
        // Removal takes the last matching registration, so a, b, a becomes a, b and the order of
        // the others stays.
        hub.RemoveNotify(1, a); // the last "a" goes
        hub.Send(1, "y");
        Assert.Equal(new[] { "ay", "by" }, calls);

        // Each of these misses for a different reason: a lambda of its own equals no registered
        // function, null matches nothing, and key 2 has no listeners.
        hub.RemoveNotify(1, v => { }); // never registered: nothing changes
        hub.RemoveNotify(1, null);
        hub.RemoveNotify(2, a);
        Assert.Equal(1, hub.Count);

        // Count is the number of keys, not of functions: it was 1 with two listeners, and drops to
        // 0 only when the key loses its last one.
        hub.RemoveNotify(1, a); hub.RemoveNotify(1, b);
        Assert.Equal(0, hub.Count);
        Assert.False(hub.HasRegister(1, a));
        hub.Send(1, "z"); // no listeners: nothing, no error
    }

    [Fact]
    public void Keys_count_only_keys_with_listeners_and_HasRegister_ignores_the_function()
    {
        var hub = new NotifyCenter<int, object?>();
        Action<object?> a = _ => { };
        hub.Register(5, a); hub.Register(6, a);
        var keys = hub.Keys;
        // This lambda was never registered; the answer is true because key 5 has some listener.
        Assert.True(hub.HasRegister(5, _ => { }));
        Assert.Equal(new[] { 5, 6 }, keys.OrderBy(k => k));
        hub.RemoveCommand(5);
        // keys was taken before RemoveCommand, yet shows the removal, so code that needs a fixed
        // set must copy it.
        Assert.Equal(new[] { 6 }, keys); // a live view
        hub.RemoveAll();
        Assert.Equal(0, hub.Count);
    }

    [Fact]
    public void A_send_in_progress_is_not_changed_by_its_listeners()
    {
        var hub = new NotifyCenter<int, int>();
        var calls = new List<string>();
        Action<int> later = _ => calls.Add("later");
        // The first listener removes the second and adds a third while the send runs. That send
        // still calls "later" and does not call "added"; the changes show from the next send on.
        // The second send registers one more "added", which is not called in that send either.
        hub.Register(1, _ => { calls.Add("first"); hub.RemoveNotify(1, later); hub.Register(1, _ => calls.Add("added")); });
        hub.Register(1, later);
        hub.Send(1, 0);
        Assert.Equal(new[] { "first", "later" }, calls);
        calls.Clear();
        hub.Send(1, 0);
        Assert.Equal(new[] { "first", "added" }, calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_send_and_leaves_the_map()
    {
        var hub = new NotifyCenter<int, int>();
        bool second = false;
        // The exception passes through Send to the caller, so listeners after the failing one are
        // skipped, but the key stays registered.
        hub.Register(1, _ => throw new InvalidOperationException("boom"));
        hub.Register(1, _ => second = true);
        Assert.Throws<InvalidOperationException>(() => hub.Send(1, 0));
        Assert.False(second);
        Assert.Equal(1, hub.Count);
    }

    [Fact]
    public void NotifySystem_forwards_to_one_hub()
    {
        // NotifySystem is static and its hub outlives a test, so leftovers are cleared first, and
        // the test ends with RemoveAll too.
        NotifySystem.RemoveAll();
        object? got = null;
        Action<object?> f = v => got = v;
        NotifySystem.Listening(42, f);
        // A null function is accepted here because only the key decides the answer.
        Assert.True(NotifySystem.HasListening(42, null));
        NotifySystem.Send(42, "hi");
        Assert.Equal("hi", got);
        NotifySystem.RemoveListening(42, f);
        Assert.False(NotifySystem.HasListening(42, f));
        NotifySystem.Listening(43, f);
        NotifySystem.RemoveMessage(43);
        Assert.False(NotifySystem.HasListening(43, f));
        NotifySystem.Listening(44, f);
        NotifySystem.RemoveAll();
        Assert.False(NotifySystem.HasListening(44, f));
    }
}
