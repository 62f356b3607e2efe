/// <summary>
/// Pins down how a CubePack stores its cubes: pushes fill the slots from the highest index down to
/// 0, so the nearest cube sits last and currentStart falls while currentCount stays. Removal lowers
/// currentCount, which bounds the drawn slots. Filled gives a pack its size through Reset and
/// pushes cubes at 10, 11, 12 and so on, nearest first; the tests then read the parallel arrays
/// directly.
/// </summary>
public sealed class CubePackTests : GameTest
{
    static CubePack Filled(int size, int cubes)
    {
        var pack = new CubePack();
        pack.Reset(size);
        for (int i = 0; i < cubes; i++)
            pack.PushCube(Matrix4x4.Translate(new Vector3(0f, 0f, 10f + i)), new Vector3(0f, 0f, 10f + i), 10f + i);
        return pack;
    }

    [Fact]
    public void FillsFromTheTopSlotDownAndRecordsTheEnds()
    {
        CubePack pack = Filled(4, 3);
        Assert.Equal([0f, 12f, 11f, 10f], pack.hPos);
        Assert.Equal(10f, pack.hPosStart);
        // hPosEnd is written when slot 0 is filled, so three cubes in four slots leave it at 0
        // until the push at 13.
        Assert.Equal(0f, pack.hPosEnd);
        Assert.Equal(1, pack.currentStart);
        Assert.Equal(4, pack.currentCount);
        Assert.Equal(default, pack.transform[0]);
        pack.PushCube(Matrix4x4.identity, Vector3.zero, 13f);
        Assert.Equal(13f, pack.hPosEnd);
        Assert.Equal(0, pack.currentStart);
    }

    [Fact]
    public void ASingleSlotPackSetsOnlyItsStart()
    {
        // The only slot is both the first and the last to be filled, and the start wins, so
        // hPosEnd can't be read as the far end of such a pack.
        CubePack pack = Filled(1, 1);
        Assert.Equal(10f, pack.hPosStart);
        Assert.Equal(0f, pack.hPosEnd);
        Assert.Throws<InvalidOperationException>(() => pack.PushCube(Matrix4x4.identity, Vector3.zero, 20f));
    }

    /// <summary>
    /// The slots begin as 14, 13, 12, 11, 10. Removing index 2 takes out 12 and moves 11 and 10
    /// down one slot each, while 14 and 13 stay.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 14f, 13f, 12f, 11f })] // the nearest: only the counter moves
    [InlineData(0, new[] { 13f, 12f, 11f, 10f })]
    [InlineData(2, new[] { 14f, 13f, 11f, 10f })]
    public void RemovingASlotShiftsOnlyTheSlotsAboveIt(int index, float[] remaining)
    {
        CubePack pack = Filled(5, 5);
        // Each colour carries its cube's position in x, so a colour array that didn't shift along
        // with the others would show.
        for (int i = 0; i < 5; i++) pack.color[i] = new Vector4(pack.hPos[i], 0f, 0f, 1f);
        pack.RemoveCube(index);
        Assert.Equal(4, pack.currentCount);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(remaining[i], pack.hPos[i]);
            Assert.Equal(remaining[i], pack.position[i].z);
            Assert.Equal(remaining[i], pack.transform[i].m23);
            Assert.Equal(remaining[i], pack.color[i].x);
        }
        Assert.Equal(10f, pack.hPos[4]); // beyond the drawn range the last slot keeps its stale copy
    }

    [Fact]
    public void ConstantColoursCoverOnlyTheDrawnSlotsAndReachTheBlock()
    {
        CubePack pack = Filled(3, 3);
        pack.RemoveCube(2);
        pack.SetConstantColors(new Color(0.2f, 0.4f, 1f, 0.5f));
        pack.UpdateMaterialProperties();
        VectorArray sent = pack.colorBlock.GetVectorArray("_ColorInstance")!;
        // The whole three-slot array is sent, although only slots 0 and 1 are drawn and coloured.
        Assert.Equal(3, sent.count);
        Assert.Equal(new Vector4(0.2f, 0.4f, 1f, 0.5f), sent.data[0]);
        Assert.Equal(new Vector4(0.2f, 0.4f, 1f, 0.5f), sent.data[1]);
        Assert.Equal(default, sent.data[2]);
    }

    [Fact]
    public void ResetReusesArraysLargeEnoughCleared()
    {
        CubePack pack = Filled(3, 3);
        pack.hit = 2;
        Vector3[] positions = pack.position;
        MaterialPropertyBlock block = pack.colorBlock;
        pack.Reset(3);
        Assert.Same(positions, pack.position);
        Assert.Same(block, pack.colorBlock);
        Assert.All(pack.hPos, h => Assert.Equal(0f, h));
        Assert.Equal((3, 3, 3, 0, 0f), (pack.currentCount, pack.currentStart, pack.total, pack.hit, pack.hPosStart));
        pack.Reset(5);
        Assert.NotSame(positions, pack.position);
        Assert.Equal(5, pack.color.Length);

        // A smaller pack keeps the larger arrays: its slots count from its own size.
        positions = pack.position;
        pack.Reset(2);
        Assert.Same(positions, pack.position);
        Assert.Equal((2, 2, 2), (pack.currentCount, pack.currentStart, pack.total));
        pack.PushCube(Matrix4x4.identity, new Vector3(1f, 0f, 0f), 10f);
        pack.PushCube(Matrix4x4.identity, new Vector3(2f, 0f, 0f), 20f);
        Assert.Equal((10f, 20f, 0), (pack.hPos[1], pack.hPos[0], pack.currentStart));
        // The arrays still have five slots, but the limit is the size given to Reset, so a third
        // push fails.
        Assert.Throws<InvalidOperationException>(() => pack.PushCube(Matrix4x4.identity, Vector3.zero, 30f));
    }
}
