namespace Gatehold.Platform;

/// <summary>
/// A value others can watch. Listeners are told the old and the new value each time it changes; a value set
/// to what it already holds tells nobody. Listeners are delegates their owners make once, so a change
/// allocates nothing. A listener that sets the value again (directly or through other code) is allowed: the
/// listeners after it are still told of the change they missed, and <see cref="Value"/> always reads the
/// latest value, which is what a listener should show.
/// </summary>
public interface IBindable<T>
{
    T Value { get; }

    /// <summary>Told (old, new) after every change.</summary>
    event Action<T, T>? ValueChanged;

    /// <summary>Listens from now on and, when <paramref name="runNow"/>, tells the listener the value it holds
    /// (as a change from itself to itself).</summary>
    void Bind(Action<T, T> listener, bool runNow = false);
}

/// <inheritdoc cref="IBindable{T}"/>
public sealed class Bindable<T> : IBindable<T>
{
    private T value;

    public Bindable(T value = default!)
    {
        this.value = value;
    }

    public event Action<T, T>? ValueChanged;

    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value))
            {
                return;
            }

            var old = this.value;
            this.value = value;
            ValueChanged?.Invoke(old, value);
        }
    }

    /// <summary>Sets the value and tells nobody: for an owner that learned the value changed elsewhere, before
    /// it announces the next change from there.</summary>
    public void SetQuietly(T value) => this.value = value;

    public void Bind(Action<T, T> listener, bool runNow = false)
    {
        ValueChanged += listener;
        if (runNow)
        {
            listener(value, value);
        }
    }

    public override string ToString() => value?.ToString() ?? string.Empty;
}
