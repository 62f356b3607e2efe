using GameTools;

namespace QMX.Battle;

/// <summary>Keeps a list of view models in step with a collection of data items, reusing the view models it has.</summary>
public static class ViewModelTools
{
    /// <summary>
    /// Makes <paramref name="buffer"/> as long as <paramref name="collection"/> (dropping surplus view models from
    /// the end, appending empty ones) and updates view model i from item i. No collection clears the buffer.
    /// </summary>
    public static void UpdateFromCollection<TViewModel, TItem>(List<TViewModel> buffer, IEnumerable<TItem>? collection)
        where TViewModel : IUpdatableFrom<TItem>, new()
    {
        if (collection == null)
        {
            buffer.Clear();
            return;
        }
        IList<TItem> items = AsList(collection);
        Resize(buffer, items.Count);
        while (buffer.Count < items.Count) buffer.Add(new TViewModel());
        UpdateAll(buffer, items);
    }

    /// <summary>
    /// As <see cref="UpdateFromCollection{TViewModel, TItem}(List{TViewModel}, IEnumerable{TItem})"/>, with missing
    /// view models made by <paramref name="create"/> from their item. Surplus view models are dropped without
    /// calling <paramref name="destroy"/>.
    /// </summary>
    public static void UpdateFromCollection<TViewModel, TItem>(List<TViewModel> buffer, IEnumerable<TItem>? collection,
        Func<TItem, TViewModel> create, Action<TViewModel>? destroy)
        where TViewModel : IUpdatableFrom<TItem>
    {
        if (collection == null)
        {
            buffer.Clear();
            return;
        }
        IList<TItem> items = AsList(collection);
        Resize(buffer, items.Count);
        while (buffer.Count < items.Count) buffer.Add(create(items[buffer.Count]));
        UpdateAll(buffer, items);
    }

    static IList<TItem> AsList<TItem>(IEnumerable<TItem> collection) => collection as IList<TItem> ?? new List<TItem>(collection);

    static void Resize<TViewModel>(List<TViewModel> buffer, int count)
    {
        if (buffer.Count > count) buffer.RemoveRange(count, buffer.Count - count);
    }

    static void UpdateAll<TViewModel, TItem>(List<TViewModel> buffer, IList<TItem> items) where TViewModel : IUpdatableFrom<TItem>
    {
        for (int i = 0; i < items.Count; i++) buffer[i].UpdateFrom(items[i]);
    }
}
