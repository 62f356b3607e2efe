namespace Glowlane.Engine.Reactive;

/// <summary>
/// A writable observable value. Setting it notifies subscribers only when the new value differs
/// (default equality of <typeparamref name="T"/>; arrays compare by reference).
/// </summary>
public class Cell<T> : CellBase<T>
{
    T value;

    public Cell() { value = default!; }

    public Cell(T initial) { value = initial; }

    public T Value
    {
        get => value;
        set
        {
            if (comparer.Equals(this.value, value)) return;
            this.value = value;
            Notify(value);
        }
    }

    protected override T GetValue() => value;
}
