using Microsoft.Extensions.Logging;
using Movra.Common.Lifetime;
using Movra.Common.Logging;

namespace Movra.Common.Observables;

/// <summary>
/// A value that notifies its callbacks on every write, equal or not. Callbacks may be tied to an owner:
/// those of a destroyed owner vanish at the next notification, those of an inactive one are skipped.
/// Main thread only.
/// </summary>
public class Property<T>
{
    /// <summary>The registered entries, in registration order.</summary>
    public readonly List<Act<Action<T>, Action<T, T>>> Callbacks = new();

    /// <summary>The stored value.</summary>
    protected T currentValue;

    public Property() : this(default!) { }

    public Property(T defaultValue) => currentValue = defaultValue;

    /// <summary>The stored value; writing notifies every callback, even with the same value.</summary>
    public T Value
    {
        get => currentValue;
        set => ChangeValue(value, null);
    }

    public void AddEvent(Action<T> onChanged, ILifetimeOwner? mb = null, bool callEvenIfDisabled = false) =>
        Callbacks.Add(new Act<Action<T>, Action<T, T>>(mb, callEvenIfDisabled) { Changed = onChanged });

    public void AddEvent(Action<T, T> onChanged, ILifetimeOwner? mb = null, bool callEvenIfDisabled = false) =>
        Callbacks.Add(new Act<Action<T>, Action<T, T>>(mb, callEvenIfDisabled) { ChangedWithPrev = onChanged });

    /// <summary>Registers, then calls only the new callback with the current value, directly.</summary>
    public void AddEventAndFire(Action<T> onChanged, ILifetimeOwner? mb = null, bool callEvenIfDisabled = false)
    {
        AddEvent(onChanged, mb, callEvenIfDisabled);
        onChanged(currentValue);
    }

    /// <summary>Registers, then calls only the new callback with (current, current), directly.</summary>
    public void AddEventAndFire(Action<T, T> onChanged, ILifetimeOwner? mb = null, bool callEvenIfDisabled = false)
    {
        AddEvent(onChanged, mb, callEvenIfDisabled);
        onChanged(currentValue, currentValue);
    }

    public void RemoveEvent(Action<T> onChanged) =>
        Callbacks.RemoveAll(a => a.Changed != null && a.Changed.Equals(onChanged));

    public void RemoveEvent(Action<T, T> onChanged) =>
        Callbacks.RemoveAll(a => a.ChangedWithPrev != null && a.ChangedWithPrev.Equals(onChanged));

    public void RemoveEvent(ILifetimeOwner mb) => Callbacks.RemoveAll(a => ReferenceEquals(a.Mb, mb));

    public void RemoveAllEvents() => Callbacks.Clear();

    /// <summary>Notifies every callback again with the unchanged value.</summary>
    public void Fire() => ChangeValue(currentValue, null);

    /// <summary>Notifies only the callbacks owned by <paramref name="mb"/>.</summary>
    public void Fire(ILifetimeOwner mb) => ChangeValue(currentValue, mb);

    /// <summary>The same as writing <see cref="Value"/>.</summary>
    public void Fire(T newValue) => ChangeValue(newValue, null);

    /// <summary>Stores the value and walks the entries once in order; a throwing callback is logged and skipped.</summary>
    protected void ChangeValue(T value, ILifetimeOwner? target)
    {
        T previous = currentValue;
        currentValue = value;
        for (int i = 0; i < Callbacks.Count; i++)
        {
            var act = Callbacks[i];
            switch (act.Judge(target))
            {
                case Act<Action<T>, Action<T, T>>.Verdict.Remove:
                    Callbacks.RemoveAt(i--);
                    continue;
                case Act<Action<T>, Action<T, T>>.Verdict.Skip:
                    continue;
            }
            try
            {
                act.Changed?.Invoke(currentValue);
                act.ChangedWithPrev?.Invoke(currentValue, previous);
            }
            catch (Exception e)
            {
                AppLog.For("Property").LogError(e, "Property callback failed");
            }
        }
    }
}
