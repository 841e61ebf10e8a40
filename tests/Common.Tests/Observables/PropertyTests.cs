/*
 * Pins down how Property and PropertyEvent notify their callbacks. Writing a Property's Value
 * walks the registered entries, drops those whose owner is destroyed, skips those whose owner is
 * disabled unless they asked to be called anyway, and carries on after a callback throws. Fire
 * with an owner narrows the calls to that owner's entries. A Property remembers its value and can
 * pass the previous one too, while the generic PropertyEvent only hands on what was fired.
 */
using Movra.Common.Lifetime;
using Movra.Common.Logging;
using Movra.Common.Observables;

namespace Movra.Common.Tests.Observables;

public class PropertyTests
{
    /// <summary>
    /// The setter does not compare values: the second write of 7 still notifies, now with 7 as the
    /// previous value as well.
    /// </summary>
    [Fact]
    public void Writing_the_same_value_twice_notifies_twice_with_new_and_previous()
    {
        var p = new Property<int>(5);
        var seen = new List<(int, int)>();
        p.AddEvent((n, prev) => seen.Add((n, prev)));
        p.Value = 7;
        p.Value = 7;
        Assert.Equal(new[] { (7, 5), (7, 7) }, seen);
    }

    [Fact]
    public void A_destroyed_owner_is_dropped_at_the_next_notification_and_not_called()
    {
        var p = new Property<int>();
        var owner = new LifetimeOwner();
        int calls = 0;
        p.AddEvent(_ => calls++, owner);
        owner.Destroy();
        p.Value = 1;
        Assert.Equal(0, calls);
        Assert.Empty(p.Callbacks);
    }

    /// <summary>
    /// The arrays are running totals after each of three writes. With false the count stays 0 for
    /// two writes and becomes 1 once the owner is enabled, so a skipped entry stays registered.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 0, 1 })]
    [InlineData(true, new[] { 1, 2, 3 })]
    public void A_disabled_owner_is_skipped_unless_registered_to_be_called_anyway(bool callEvenIfDisabled, int[] expectedCalls)
    {
        var p = new Property<int>();
        var owner = new LifetimeOwner { Enabled = false };
        int calls = 0;
        p.AddEvent(_ => calls++, owner, callEvenIfDisabled);
        var observed = new List<int>();
        p.Value = 1; observed.Add(calls);
        p.Value = 2; observed.Add(calls);
        owner.Enabled = true;
        p.Value = 3; observed.Add(calls);
        Assert.Equal(expectedCalls, observed);
        Assert.Single(p.Callbacks);
    }

    [Fact]
    public void Fire_with_an_owner_calls_only_that_owners_entries_but_still_drops_destroyed_ones()
    {
        var p = new Property<int>(3);
        var mine = new LifetimeOwner();
        var gone = new LifetimeOwner();
        var idle = new LifetimeOwner();
        var calls = new List<string>();
        p.AddEvent(_ => calls.Add("mine"), mine);
        p.AddEvent(_ => calls.Add("gone"), gone);
        p.AddEvent(_ => calls.Add("free"));
        gone.Destroy();

        // This owner has no entry, so nothing is called, yet the walk still removes the destroyed
        // owner's entry and leaves two of three.
        p.Fire(idle);
        Assert.Empty(calls);
        Assert.Equal(2, p.Callbacks.Count);

        p.Fire(mine);
        Assert.Equal(new[] { "mine" }, calls);
        Assert.Equal(3, p.Value);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_does_not_stop_the_others()
    {
        var capture = new CapturingLoggerProvider();
        var before = AppLog.Factory;
        // The factory is static and shared with other code, so the finally block must restore it
        // or later log lines would end up in this capture.
        AppLog.Factory = capture;
        try
        {
            var p = new Property<int>();
            var calls = new List<int>();
            // The throwing callback is registered first, so the second one being called proves
            // that the walk went on.
            p.AddEvent(_ => throw new InvalidOperationException("boom"));
            p.AddEvent(v => calls.Add(v));
            p.Value = 4;
            Assert.Equal(new[] { 4 }, calls);
            Assert.Contains(capture.Lines, l => l.Message.Contains("boom"));
        }
        finally { AppLog.Factory = before; }
    }

    [Fact]
    public void AddEventAndFire_calls_only_the_new_callback_directly_even_for_a_disabled_owner()
    {
        var p = new Property<int>(9);
        var calls = new List<string>();
        p.AddEvent(_ => calls.Add("old"));
        // No change took place, so the current value 9 is passed as both new and previous.
        p.AddEventAndFire((n, prev) => calls.Add($"new {n} {prev}"), new LifetimeOwner { Enabled = false });
        Assert.Equal(new[] { "new 9 9" }, calls);
    }

    [Fact]
    public void RemoveEvent_by_callback_and_by_owner()
    {
        var p = new Property<int>();
        var owner = new LifetimeOwner();
        int a = 0, b = 0;
        Action<int> first = _ => a++;
        p.AddEvent(first);
        // The same delegate is registered twice and removed by one call; a staying 0 shows that
        // both entries went.
        p.AddEvent(first);
        p.AddEvent(_ => b++, owner);
        p.RemoveEvent(first);
        p.Value = 1;
        Assert.Equal((0, 1), (a, b));
        p.RemoveEvent(owner);
        p.Value = 2;
        Assert.Equal(1, b);
        Assert.Empty(p.Callbacks);
    }

    [Fact]
    public void PropertyEvent_fires_by_owner_and_clear_forgets_everything()
    {
        var e = new PropertyEvent();
        var owner = new LifetimeOwner();
        var calls = new List<string>();
        e.AddEvent(() => calls.Add("owned"), owner);
        e.AddEvent(() => calls.Add("free"));
        // This call adds the first "owned"; the Fire without an owner then adds "owned" and "free"
        // in order of registration.
        e.Fire(owner);
        e.Fire();
        Assert.Equal(new[] { "owned", "owned", "free" }, calls);
        // Fetched before Clear because the list is empty afterwards. The last asserts show that
        // Clear also empties the fields of the removed entry itself.
        var entry = e.Callbacks[0];
        e.Clear();
        Assert.Empty(e.Callbacks);
        Assert.Null(entry.Mb);
        Assert.Null(entry.Changed);
    }

    [Fact]
    public void Generic_PropertyEvent_passes_the_fired_value_and_stores_none()
    {
        var e = new PropertyEvent<string>();
        var seen = new List<string>();
        e.AddEvent(seen.Add);
        e.Fire("a");
        e.Fire("b");
        // This method group makes a new delegate, but delegates with the same target and method
        // are equal, so the earlier entry is found.
        e.RemoveEvent(seen.Add);
        e.Fire("c");
        Assert.Equal(new[] { "a", "b" }, seen);
    }
}
