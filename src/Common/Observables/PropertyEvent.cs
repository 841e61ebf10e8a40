/*
 * Keeps callbacks in a public list and calls them in registration order when fired, in one version
 * without a value and one that passes a value along. Before each call, the entry's `Judge` decides
 * from the fire's target whether the entry is dropped, passed over or invoked. Dead entries
 * therefore leave the list only during a fire, `RemoveEvent` or `Clear`.
 */
using Microsoft.Extensions.Logging;
using Movra.Common.Lifetime;
using Movra.Common.Logging;

namespace Movra.Common.Observables;

/// <summary>A plain event with owner-bound callbacks, notified like <see cref="Property{T}"/>.</summary>
public class PropertyEvent
{
    /// <summary>The registered entries, in registration order.</summary>
    public readonly List<Act<Action, Action>> Callbacks = new();

    /// <summary>
    /// Duplicates are not checked: the same callback added twice runs twice per fire.
    /// </summary>
    public void AddEvent(Action onChanged, ILifetimeOwner? mb = null, bool callEvenIfDisabled = false) =>
        Callbacks.Add(new Act<Action, Action>(mb, callEvenIfDisabled) { Changed = onChanged });

    /// <summary>
    /// Delegate equality compares target and method, so passing the same method group again
    /// matches, and every duplicate goes at once.
    /// </summary>
    public void RemoveEvent(Action onChanged) =>
        Callbacks.RemoveAll(a => a.Changed != null && a.Changed.Equals(onChanged));

    public void RemoveEvent(ILifetimeOwner mb) => Callbacks.RemoveAll(a => ReferenceEquals(a.Mb, mb));

    public void Fire() => Notify(null);

    public void Fire(ILifetimeOwner mb) => Notify(mb);

    /// <summary>Forgets every owner and callback, then empties the list.</summary>
    public void Clear()
    {
        foreach (var act in Callbacks)
        {
            // The list is public, so an entry kept elsewhere would otherwise still hold its owner
            // and callback.
            act.Mb = null;
            act.Changed = null;
        }
        Callbacks.Clear();
    }

    private void Notify(ILifetimeOwner? target)
    {
        // Indexed because callbacks may change the list, which would make a foreach throw; an
        // entry added meanwhile is reached in this same pass.
        for (int i = 0; i < Callbacks.Count; i++)
        {
            var act = Callbacks[i];
            switch (act.Judge(target))
            {
                case Act<Action, Action>.Verdict.Remove:
                    // Stepping back keeps the next entry from being missed: removing index 2 sets
                    // i to 1, and the loop returns to 2.
                    Callbacks.RemoveAt(i--);
                    continue;
                case Act<Action, Action>.Verdict.Skip:
                    continue;
            }
            try { act.Changed?.Invoke(); }
            catch (Exception e) { AppLog.For("PropertyEvent").LogError(e, "PropertyEvent callback failed"); }
        }
    }
}

/// <summary>An event that carries one value; the event itself stores none.</summary>
public class PropertyEvent<T>
{
    /// <summary>The registered entries, in registration order.</summary>
    public readonly List<Act<Action<T>, Action<T>>> Callbacks = new();

    public void AddEvent(Action<T> onChanged, ILifetimeOwner? mb = null, bool callEvenIfDisabled = false) =>
        Callbacks.Add(new Act<Action<T>, Action<T>>(mb, callEvenIfDisabled) { Changed = onChanged });

    public void RemoveEvent(Action<T> onChanged) =>
        Callbacks.RemoveAll(a => a.Changed != null && a.Changed.Equals(onChanged));

    public void RemoveEvent(ILifetimeOwner mb) => Callbacks.RemoveAll(a => ReferenceEquals(a.Mb, mb));

    /// <summary>Notifies with <paramref name="value"/>; only entries owned by <paramref name="mb"/> when given.</summary>
    public void Fire(T value, ILifetimeOwner? mb = null)
    {
        for (int i = 0; i < Callbacks.Count; i++)
        {
            var act = Callbacks[i];
            switch (act.Judge(mb))
            {
                case Act<Action<T>, Action<T>>.Verdict.Remove:
                    Callbacks.RemoveAt(i--);
                    continue;
                case Act<Action<T>, Action<T>>.Verdict.Skip:
                    continue;
            }
            // Caught per callback, so one failure does not keep later entries from receiving the
            // value.
            try { act.Changed?.Invoke(value); }
            catch (Exception e) { AppLog.For("PropertyEvent").LogError(e, "PropertyEvent callback failed"); }
        }
    }
}
