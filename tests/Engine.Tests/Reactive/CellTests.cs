/*
 * Checks when cells notify and what derived cells return. Most tests collect notifications in a
 * list and compare the whole sequence, so a missing, extra or misplaced call fails. Mapped and
 * merged cells are checked both while observed and, through subscriber counts, while nobody
 * listens to them.
 */
using Glowlane.Engine.Reactive;

namespace Glowlane.Engine.Tests.Reactive;

public class CellTests
{
    /// <summary>
    /// The subscription handle is dropped, so the list keeps filling for the rest of the test.
    /// </summary>
    static List<T> Record<T>(ICell<T> cell, bool bind)
    {
        var seen = new List<T>();
        if (bind) cell.Bind(seen.Add); else cell.ListenUpdates(seen.Add);
        return seen;
    }

    /// <summary>
    /// Needs same to equal initial and other to differ from it. Setting other twice must add just
    /// one entry.
    /// </summary>
    static void AssertNotifiesOnlyOnChange<T>(T initial, T same, T other)
    {
        var cell = new Cell<T>(initial);
        var seen = Record(cell, bind: false);
        cell.Value = same;
        Assert.Empty(seen);
        cell.Value = other;
        cell.Value = other;
        Assert.Equal([other], seen);
        Assert.Equal(other, cell.Value);
    }

    [Fact]
    public void NotifiesOnlyWhenTheValueChanges()
    {
        AssertNotifiesOnlyOnChange(3, 3, 4);
        AssertNotifiesOnlyOnChange(0.5f, 0.5f, 0.25f);
        AssertNotifiesOnlyOnChange(false, false, true);
        // The second red is built separately, so this passes only if colours compare by value.
        AssertNotifiesOnlyOnChange(Color.red, new Color(1f, 0f, 0f), Color.blue);
    }

    [Fact]
    public void ArraysCompareByReference()
    {
        int[] a = [1, 2];
        var cell = new Cell<int[]>(a);
        var seen = Record(cell, bind: false);
        cell.Value = a;
        Assert.Empty(seen);
        // Equal contents in a new array still count as a change, and the listener receives that
        // very array.
        int[] b = [1, 2];
        cell.Value = b;
        Assert.Same(b, Assert.Single(seen));
    }

    [Fact]
    public void BindCallsNowAndLaterListenOnlyLater()
    {
        var cell = new Cell<int>(1);
        var bound = Record(cell, bind: true);
        var listened = Record(cell, bind: false);
        cell.Value = 2;
        cell.Value = 3;
        Assert.Equal([1, 2, 3], bound);
        Assert.Equal([2, 3], listened);
    }

    [Fact]
    public void StatePassingFormsReceiveTheirState()
    {
        var cell = new Cell<int>(1);
        var seen = new List<(string, int)>();
        cell.Bind(seen, static (s, v) => s.Add(("bind", v)));
        cell.ListenUpdates(seen, static (s, v) => s.Add(("listen", v)));
        cell.Value = 5;
        // Bind reports the current 1 at once; the later 5 reaches both subscribers in the order
        // they subscribed.
        Assert.Equal([("bind", 1), ("bind", 5), ("listen", 5)], seen);
    }

    [Fact]
    public void DisposedSubscriptionHearsNothingAndDisposingTwiceIsHarmless()
    {
        var cell = new Cell<int>();
        var seen = new List<int>();
        IDisposable c = cell.ListenUpdates(seen.Add);
        cell.Value = 1;
        c.Dispose();
        // The second dispose must neither throw nor lower the subscriber count below zero.
        c.Dispose();
        cell.Value = 2;
        Assert.Equal([1], seen);
        Assert.Equal(0, cell.subscriberCount);
    }

    [Fact]
    public void MapFollowsTheSourceAndNotifiesOnlyWhenTheMappedValueChanges()
    {
        var cell = new Cell<int>(1);
        ICell<bool> even = cell.Map(static v => v % 2 == 0);
        Assert.False(even.Value);
        var seen = Record(even, bind: true);
        cell.Value = 3;
        cell.Value = 4;
        cell.Value = 6;
        cell.Value = 7;
        // 1 gives false at binding, 3 is odd too and stays silent, 4 gives true, 6 changes nothing
        // and 7 gives false.
        Assert.Equal([false, true, false], seen);
        Assert.False(even.Value);
    }

    [Fact]
    public void MergeRecomputesWhenEitherSourceChanges()
    {
        var m = new Cell<int>(1);
        var ultimate = new Cell<bool>(false);
        ICell<float> speed = Cell.Merge(m, ultimate, static (mult, u) => mult * (u ? 2f : 1f));
        var seen = Record(speed, bind: true);
        m.Value = 2;
        ultimate.Value = true;
        ultimate.Value = false;
        // In order: 1 × 1, 2 × 1, 2 × 2 once ultimate is on, and 2 × 1 when it is off again.
        Assert.Equal([1f, 2f, 4f, 2f], seen);
    }

    [Fact]
    public void DerivedCellListensToItsSourcesOnlyWhileObserved()
    {
        var a = new Cell<int>(1);
        var b = new Cell<int>(2);
        ICell<int> sum = Cell.Merge(a, b, static (x, y) => x + y);
        Assert.Equal(0, a.subscriberCount);
        a.Value = 10;
        // Nobody observes the sum, so no notification could have updated it; reading it has to
        // compute 10 + 2 from the sources.
        Assert.Equal(12, sum.Value);

        IDisposable c = sum.ListenUpdates(static _ => { });
        Assert.Equal(1, a.subscriberCount);
        Assert.Equal(1, b.subscriberCount);
        c.Dispose();
        Assert.Equal(0, a.subscriberCount);
        Assert.Equal(0, b.subscriberCount);
        // The sum has detached from its sources again, yet the next read must give 10 + 5 rather
        // than the last observed 12.
        b.Value = 5;
        Assert.Equal(15, sum.Value);
    }

    [Fact]
    public void SettingTheCellInsideAReactionNotifiesAgain()
    {
        var cell = new Cell<int>(0);
        var seen = new List<int>();
        // Setting 1 leads to 2 and then 3 from inside the reaction; the limit ends the chain.
        cell.ListenUpdates(cell, static (c, v) => { if (v < 3) c.Value = v + 1; });
        cell.ListenUpdates(seen.Add);
        cell.Value = 1;
        Assert.Equal(3, cell.Value);
        // Only the presence of 3 is required: the order and number of values the second listener
        // sees are left open.
        Assert.Contains(3, seen);
    }
}
