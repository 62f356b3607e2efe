/*
 * Checks that UpdateFromCollection makes a buffer of view models match a collection: it keeps
 * leading rows, adds missing ones, drops the surplus and updates each remaining row once. Row
 * records what it was last given and how often, which lets the tests see both.
 */
using GameTools;
using QMX.Battle;

public sealed class ViewModelToolsTests
{
    sealed class Row : IUpdatableFrom<string>
    {
        public string? shown;
        public int updates;

        public void UpdateFrom(string other)
        {
            shown = other;
            updates++;
        }
    }

    static List<Row> Buffer(int n)
    {
        var list = new List<Row>();
        for (int i = 0; i < n; i++) list.Add(new Row());
        return list;
    }

    /// <summary>
    /// Covers a buffer that is too long, one that is too short, both sides empty, and a null
    /// collection, which empties the buffer.
    /// </summary>
    public static TheoryData<int, string[]?> Cases => new()
    {
        { 5, ["a", "b"] },
        { 1, ["a", "b", "c"] },
        { 0, [] },
        { 3, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BufferMatchesTheCollectionAndKeepsItsLeadingViewModels(int bufferSize, string[]? items)
    {
        List<Row> buffer = Buffer(bufferSize);
        // Copies the references only, so rows that stay can be recognised by identity.
        var before = new List<Row>(buffer);

        // A non-list collection is copied first.
        ViewModelTools.UpdateFromCollection(buffer, items?.Where(static _ => true));

        int n = items?.Length ?? 0;
        Assert.Equal(n, buffer.Count);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(items![i], buffer[i].shown);
            Assert.Equal(1, buffer[i].updates);
            if (i < bufferSize) Assert.Same(before[i], buffer[i]);
        }
    }

    [Fact]
    public void FactoryMakesMissingViewModelsInOrderAndNothingIsDestroyed()
    {
        List<Row> buffer = Buffer(1);
        var made = new List<string>();
        int destroyed = 0;

        // One row exists already, so the factory is asked only for b and c. It returns blank rows,
        // which the call then fills.
        ViewModelTools.UpdateFromCollection(buffer, ["a", "b", "c"], item => { made.Add(item); return new Row(); }, _ => destroyed++);
        Assert.Equal(["b", "c"], made);
        Assert.Equal(["a", "b", "c"], buffer.ConvertAll(r => r.shown!));
        Assert.All(buffer, r => Assert.Equal(1, r.updates));

        // Going from three rows to one drops two without running the last callback.
        ViewModelTools.UpdateFromCollection(buffer, ["z"], item => new Row(), _ => destroyed++);
        Assert.Single(buffer);
        Assert.Equal(0, destroyed);
    }
}
