using System.Collections;

namespace Glowlane.Engine.Reactive;

public enum CollectionChangeKind { Add, Remove, Replace, Reset }

/// <summary>One change of a <see cref="ReactiveCollection{T}"/>: where it happened and what came and went.</summary>
public readonly record struct CollectionChange<T>(CollectionChangeKind kind, int index, T item, T oldItem);

/// <summary>
/// A list that tells its subscribers about every change (add, remove, replace, clear) and keeps its
/// count as a cell. Views follow it without polling; subscribers hear changes after they happened.
/// </summary>
public sealed class ReactiveCollection<T> : IList<T>, IReadOnlyList<T>
{
    readonly List<T> items;
    readonly EventStream<CollectionChange<T>> changes = new();
    readonly Cell<int> countCell = new(0);

    public ReactiveCollection() { items = new List<T>(); }

    public ReactiveCollection(IEnumerable<T> initial)
    {
        items = new List<T>(initial);
        countCell.Value = items.Count;
    }

    /// <summary>Every change, in the order made.</summary>
    public IEventStream<CollectionChange<T>> changed => changes;

    /// <summary>The number of items as a cell.</summary>
    public ICell<int> count => countCell;

    public int Count => items.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => items[index];
        set
        {
            T old = items[index];
            items[index] = value;
            changes.Send(new CollectionChange<T>(CollectionChangeKind.Replace, index, value, old));
        }
    }

    public void Add(T item) => Insert(items.Count, item);

    public void Insert(int index, T item)
    {
        items.Insert(index, item);
        countCell.Value = items.Count;
        changes.Send(new CollectionChange<T>(CollectionChangeKind.Add, index, item, default!));
    }

    public void RemoveAt(int index)
    {
        T old = items[index];
        items.RemoveAt(index);
        countCell.Value = items.Count;
        changes.Send(new CollectionChange<T>(CollectionChangeKind.Remove, index, default!, old));
    }

    public bool Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    /// <summary>Empties the collection with one <see cref="CollectionChangeKind.Reset"/>.</summary>
    public void Clear()
    {
        if (items.Count == 0) return;
        items.Clear();
        countCell.Value = 0;
        changes.Send(new CollectionChange<T>(CollectionChangeKind.Reset, 0, default!, default!));
    }

    /// <summary>Replaces the whole content with one <see cref="CollectionChangeKind.Reset"/> (views rebuild once).</summary>
    public void Reset(IEnumerable<T> newItems)
    {
        items.Clear();
        items.AddRange(newItems);
        countCell.Value = items.Count;
        changes.Send(new CollectionChange<T>(CollectionChangeKind.Reset, 0, default!, default!));
    }

    public int IndexOf(T item) => items.IndexOf(item);

    public bool Contains(T item) => items.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => items.CopyTo(array, arrayIndex);

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
