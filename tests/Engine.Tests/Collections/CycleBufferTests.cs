/*
 * Checks a fixed-size CycleBuffer in its two uses: Next hands out prepared items in turn, and Push
 * records values that Sample reads back from the newest.
 */
namespace Glowlane.Engine.Tests.Collections;

public class CycleBufferTests
{
    [Fact]
    public void NextHandsOutFactoryItemsInTurn()
    {
        int made = 0;
        var b = new CycleBuffer<int>(3, () => ++made);
        Assert.Equal(3, made);
        var got = new int[7];
        for (int i = 0; i < got.Length; i++) got[i] = b.Next();
        Assert.Equal([1, 2, 3, 1, 2, 3, 1], got);
        Assert.Equal(0, b.Count);
    }

    [Fact]
    public void PushOverwritesTheOldestAndSamplesCountFromTheNewest()
    {
        var b = new CycleBuffer<int>(3, fill: -1);
        Assert.Equal(-1, b.Next());
        b.Push(1);
        b.Push(2);
        Assert.Equal(2, b.Count);
        Assert.Equal(2, b.Sample(0));
        Assert.Equal(1, b.Sample(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Sample(2));
        b.Push(3);
        // The fourth push wraps round and overwrites 1, so Count stays 3 and Sample(2) reads 2.
        b.Push(4);
        Assert.Equal(3, b.Count);
        Assert.Equal([4, 3, 2], new[] { b.Sample(0), b.Sample(1), b.Sample(2) });
    }
}
