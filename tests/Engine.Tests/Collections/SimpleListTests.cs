/*
 * Pins down how SimpleList stores, searches and enumerates its elements. ListOf builds a list
 * through Add, and Items reads one back through the enumerator, so comparisons see the elements in
 * use and not the spare capacity. The failure tests compare the contents again after the
 * exception, because a rejected call must leave the list unchanged.
 */
namespace Glowlane.Engine.Tests.Collections;

public class SimpleListTests
{
    static SimpleList<int> ListOf(params int[] items)
    {
        var l = new SimpleList<int>();
        foreach (int i in items) l.Add(i);
        return l;
    }

    static int[] Items(SimpleList<int> l)
    {
        var result = new List<int>();
        foreach (int i in l) result.Add(i);
        return result.ToArray();
    }

    /// <summary>
    /// The first add allocates 4 slots and a full list doubles, so the fifth add gives 8 and the
    /// ninth 16; an unused list holds no slots.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(9, 16)]
    public void CapacityDoublesFromFour(int adds, int capacity)
    {
        var l = new SimpleList<int>();
        for (int i = 0; i < adds; i++) l.Add(i);
        Assert.Equal(capacity, l.Capacity);
        Assert.Equal(adds, l.Count);
    }

    [Fact]
    public void CapacityBelowTheCountFailsWithItsTextAndChangesNothing()
    {
        var l = ListOf(1, 2, 3, 4, 5);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => l.Capacity = 3);
        Assert.StartsWith("currentCount:5 is more then desired capacity:3", e.Message);
        Assert.Equal([1, 2, 3, 4, 5], Items(l));
        Assert.Equal(8, l.Capacity);

        // A capacity equal to the count is the lowest one accepted, and it trims the three spare
        // slots.
        l.Capacity = 5;
        Assert.Equal(5, l.Capacity);
        Assert.Equal([1, 2, 3, 4, 5], Items(l));
    }

    /// <summary>
    /// Each action runs on a list of four. The text is the offending number that must open the
    /// message, or null where just the exception type is checked. IndexOf(1, 2, 3) reports the
    /// count 3, because 2 + 3 runs past 4, while IndexOf(1, 6, 0) reports the start.
    /// </summary>
    public static TheoryData<Action<SimpleList<int>>, string?> Failures => new()
    {
        { l => l.Insert(5, 0), "5" },
        { l => l.Insert(-1, 0), "-1" },
        { l => l.IndexOf(1, 5), "5" },
        { l => l.IndexOf(1, 2, 3), "3" },
        { l => l.IndexOf(1, 0, -1), "-1" },
        { l => l.IndexOf(1, 6, 0), "6" },
        { l => l.RemoveAt(4), null },
        { l => _ = l[4], null },
        { l => l[-1] = 0, null },
        { l => l.AtRef(4), null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresAreOutOfRangeAndLeaveTheListAsItWas(Action<SimpleList<int>> act, string? text)
    {
        var l = ListOf(1, 2, 3, 4);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => act(l));
        // The added space stops "5" from also matching a message that begins with 50.
        if (text is not null) Assert.StartsWith(text + " ", e.Message);
        Assert.Equal([1, 2, 3, 4], Items(l));
    }

    [Fact]
    public void InsertAndRemoveMoveTheRest()
    {
        var l = ListOf(1, 2, 3);
        // Index 3 equals the count, so this insert appends. The later ones shift the tail: 1 2 3
        // 9, then 0 1 2 3 9, then 0 1 7 2 3 9.
        l.Insert(3, 9);
        l.Insert(0, 0);
        l.Insert(2, 7);
        Assert.Equal([0, 1, 7, 2, 3, 9], Items(l));
        l.RemoveAt(2);
        Assert.True(l.Remove(9));
        Assert.False(l.Remove(42));
        Assert.Equal([0, 1, 2, 3], Items(l));
    }

    [Fact]
    public void RemovingReleasesTheFreedSlot()
    {
        var l = new SimpleList<string?>();
        l.Add("a");
        l.Add("b");
        l.RemoveAt(1);
        l.Add(null);
        Assert.Null(l[1]);
        bool found = l.Contains(null);
        Assert.True(found);
        // Null is an ordinary element to search for, so it is found at its index instead of
        // failing.
        Assert.Equal(1, l.IndexOf(null));
    }

    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(2, 2, 4)]
    [InlineData(3, 3, -1)]
    [InlineData(7, 0, -1)]
    public void IndexOfSearchesFromStart(int item, int start, int expected)
    {
        var l = ListOf(1, 2, 3, 4, 2);
        Assert.Equal(expected, l.IndexOf(item, start));
        Assert.Equal(expected, l.IndexOf(item, start, l.Count - start));
    }

    [Fact]
    public void IndexOfWithCountLooksOnlyInsideItsWindow()
    {
        var l = ListOf(1, 2, 3, 4, 2);
        // Two elements from index 2 are 3 and 4, so the 2 at index 4 is reached by a window of
        // three. A start equal to the count is valid with an empty window.
        Assert.Equal(-1, l.IndexOf(2, 2, 2));
        Assert.Equal(4, l.IndexOf(2, 2, 3));
        Assert.Equal(-1, l.IndexOf(2, 5, 0));
    }

    [Fact]
    public void ClearKeepsTheStorageAndEndsEnumeratorsCreatedBefore()
    {
        var l = ListOf(1, 2, 3, 4, 5);
        var e = l.GetEnumerator();
        Assert.True(e.MoveNext());
        l.Clear();
        Assert.Empty(l);
        Assert.Equal(8, l.Capacity);
        // Four elements were still ahead of this enumerator, so it must notice the clear instead
        // of walking on through the kept storage.
        Assert.False(e.MoveNext());
        bool found = l.Contains(1);
        Assert.False(found);
    }

    [Fact]
    public void EnumeratorResetsAndCopyToCopiesTheElementsInUse()
    {
        var l = ListOf(5, 6);
        var e = l.GetEnumerator();
        while (e.MoveNext()) { }
        e.Reset();
        // After Reset the enumerator stands before the first element, where Current is the default
        // value until MoveNext runs.
        Assert.Equal(0, e.Current);
        Assert.True(e.MoveNext());
        Assert.Equal(5, e.Current);

        var dest = new int[4];
        l.CopyTo(dest, 1);
        Assert.Equal([0, 5, 6, 0], dest);
    }

    /// <summary>
    /// As a struct, a copy would absorb a write without changing the list, so reading 5 back from
    /// l[0] shows that AtRef refers to the stored element.
    /// </summary>
    struct Tracer { public float h; }

    [Fact]
    public void AtRefWritesThroughToTheStorage()
    {
        var l = new SimpleList<Tracer>();
        l.Add(new Tracer { h = 1f });
        ref Tracer t = ref l.AtRef(0);
        t.h = 5f;
        Assert.Equal(5f, l[0].h);
        Assert.False(l.IsReadOnly);
    }
}
