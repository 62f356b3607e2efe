/// <summary>
/// Tests where DecorationRenderer puts its copies along a road. Each test builds a road, sets the
/// renderer's fields through DecorFixtures.Renderer, which applies them before Setup sizes the
/// buffer, and then calls UpdateRoadPosition with the distance h. The results are read from the
/// instance storage. Two numbers must be kept apart: currSpawnNumber counts the positions handled,
/// including those left without a copy, while instances.Count is the number of live copies and
/// stops at the capacity.
/// </summary>
public sealed class DecorationPlacementTests : GameTest
{
    static RoadRenderer Straight(float length = 1000f) => CubeFixtures.StraightRoad(length);

    /// <summary>
    /// Capacity is floor((forward + back) / interval), doubled for pairs: 10 / 1 gives 10 copies,
    /// or 20 with doubSide. At interval 0.01 the 20 units would need 2000 copies, which is cut to
    /// 1023; pairs stop at 1022 because 1023 is odd and would split the last pair.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 5f, false, 10)]
    [InlineData(1f, 5f, 5f, true, 20)]
    [InlineData(0.1f, 5f, 5f, false, 100)]
    [InlineData(3f, 5f, 5f, false, 3)]      // floor(10 / 3)
    [InlineData(0f, 5f, 5f, false, 0)]      // no interval: nothing fits
    [InlineData(0.01f, 10f, 10f, false, 1023)] // one instanced draw at most
    [InlineData(0.01f, 10f, 10f, true, 1022)]  // ... in whole pairs
    public void BufferIsSizedOnceForForwardAndBackDistance(float interval, float forward, float back, bool doubSide, int capacity)
    {
        DecorationRenderer d = DecorFixtures.Renderer(Straight(), r =>
        {
            r.interval = interval;
            r.forwardDistance = forward;
            r.backDistance = back;
            r.doubSide = doubSide;
        });
        Assert.Equal(capacity, d.instances!.capacity);
        // Setup only reserves the room; the first copies appear with UpdateRoadPosition.
        Assert.Equal(0, d.instances.Count);
        Assert.Equal(0, d.currSpawnNumber);
    }

    /// <summary>
    /// The last position is ceil((h + 5) / interval), 5 being the default forward distance, and
    /// position n lies at n * interval, so nothing stands at 0. For the target the interval counts
    /// as at least 0.2: with 0.1 it is 5 / 0.2 = 25 positions, which end at 2.5 and not at 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, new[] { 1f, 2f, 3f, 4f, 5f })]
    [InlineData(1f, 2.5f, new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f })]  // target = ceil(7.5)
    [InlineData(2f, 0f, new[] { 2f, 4f, 6f })]                        // target = ceil(2.5)
    [InlineData(0.1f, 0f, new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f,
        1.6f, 1.7f, 1.8f, 1.9f, 2f, 2.1f, 2.2f, 2.3f, 2.4f, 2.5f })]  // the target counts 0.2 steps, positions 0.1
    public void FirstUpdatePlacesPositionsUpToForwardDistance(float interval, float h, float[] expectedH)
    {
        DecorationRenderer d = DecorFixtures.Renderer(Straight(), r => r.interval = interval);
        d.UpdateRoadPosition(h);
        List<Vector3> positions = DecorFixtures.Positions(d);
        Assert.Equal(expectedH.Length, positions.Count);
        for (int i = 0; i < expectedH.Length; i++) Near.Equal(new Vector3(0f, 0f, expectedH[i]), positions[i], 1e-4f);
    }

    [Fact]
    public void PairsSitAcrossTheRoadRightFirst()
    {
        DecorationRenderer d = DecorFixtures.Renderer(Straight(), r =>
        {
            r.doubSide = true;
            r.sideSpread = 5f;
            r.yShift = 2f;
        });
        // The default five positions give ten copies, stored pair by pair with the right one at
        // the even index. The spread is measured from the centre line to each side, so 5 puts the
        // two 10 apart.
        d.UpdateRoadPosition(0f);
        List<Vector3> p = DecorFixtures.Positions(d);
        Assert.Equal(10, p.Count);
        Near.Equal(new Vector3(5f, 2f, 1f), p[0], 1e-4f);
        Near.Equal(new Vector3(-5f, 2f, 1f), p[1], 1e-4f);
        Assert.Equal(10f, Vector3.Distance(p[0], p[1]), 3);
    }

    /// <summary>
    /// A block that turns and climbs, so the road's up and forward differ from the world axes and a
    /// wrong rotation shows. The road is ensured to 70, beyond the furthest copy at 60.
    /// </summary>
    static RoadRenderer CurvedClimb()
    {
        RoadBlock block = TestRoads.Generated("CurvedClimb", new RoadSegment(80f, 60f, 12f, 10f));
        RoadRenderer road = TestRoads.Renderer(block);
        road.EnsureRoad(0f, 70f);
        return road;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void CopiesTakeTheirShareOfTheRoadRotation(float take)
    {
        RoadRenderer road = CurvedClimb();
        DecorationRenderer d = DecorFixtures.Renderer(road, r =>
        {
            r.interval = 5f;
            r.forwardDistance = 60f;
            r.takeRoadRotation = take;
        });
        d.UpdateRoadPosition(0f);
        Assert.Equal(12, d.instances!.Count);
        for (int i = 0; i < d.instances.Count; i++)
        {
            // Copy i belongs to position i + 1, so the first of the 60 / 5 = 12 copies is compared
            // with the road at 5.
            road.GetRoad(5f * (i + 1), out _, out Vector3 up, out Vector3 forward);
            // A share of 0 leaves the copy aligned with the world, 1 gives it the road's full
            // rotation, and 0.5 the blend halfway between.
            Quaternion expected = Quaternion.Lerp(Quaternion.identity, Quaternion.LookRotation(forward, up), take);
            Matrix4x4 m = d.instances.storage[i];
            Near.Equal(expected * Vector3.forward, m.MultiplyVector(Vector3.forward), 1e-4f);
            Near.Equal(expected * Vector3.up, m.MultiplyVector(Vector3.up), 1e-4f);
        }
    }

    [Fact]
    public void HorizontalModeStandsUprightFacingTheFlatHeading()
    {
        RoadRenderer road = CurvedClimb();
        DecorationRenderer d = DecorFixtures.Renderer(road, r =>
        {
            r.interval = 10f;
            r.forwardDistance = 60f;
            r.horizontalMode = true;
            r.yShift = 1f;
        });
        d.UpdateRoadPosition(0f);
        for (int i = 0; i < d.instances!.Count; i++)
        {
            road.GetRoad(10f * (i + 1), out Vector3 p, out Vector3 up, out Vector3 forward);
            // Guards the test itself: on a flat, level sample the checks below would also pass
            // without horizontal mode.
            Assert.True(Vector3.Dot(up, Vector3.up) < 0.999f || MathF.Abs(forward.y) > 0.01f, "the sample should be tilted or sloped");
            Matrix4x4 m = d.instances.storage[i];
            Near.Equal(Vector3.up, m.MultiplyVector(Vector3.up), 1e-4f);
            // The heading loses its height part and is normalised again, so a slope neither tips
            // the copy nor shortens its axis.
            Near.Equal(new Vector3(forward.x, 0f, forward.z).normalized, m.MultiplyVector(Vector3.forward), 1e-4f);
            // In this mode yShift moves the copy along world up, not along the road's tilted up as
            // it does in normal mode.
            Near.Equal(p + Vector3.up, m.MultiplyPoint3x4(Vector3.zero), 1e-4f);
        }
    }

    [Fact]
    public void PlacementFollowsTheChainByH()
    {
        RoadRenderer road = TestRoads.Renderer(
            TestRoads.Straight("A", 30f),
            TestRoads.Generated("Bend", new RoadSegment(40f, 45f)),
            TestRoads.Straight("B", 30f));
        // All three blocks must exist before the update, because the copies reach 24 * 4 = 96,
        // which lies on the last one.
        road.EnsureRoad(0f, 99f);
        Assert.Equal(3, road.roadInstances.Count);
        DecorationRenderer d = DecorFixtures.Renderer(road, r =>
        {
            r.interval = 4f;
            r.forwardDistance = 96f;
            r.yShift = 0.5f;
        });
        d.UpdateRoadPosition(0f);
        Assert.Equal(24, d.instances!.Count);
        for (int i = 0; i < 24; i++)
        {
            road.GetRoad(4f * (i + 1), out Vector3 p, out Vector3 up, out _);
            // The shift follows the road's own up vector here, so it has to be sampled at the same
            // h as the point.
            Near.Equal(p + up * 0.5f, d.instances.storage[i].MultiplyPoint3x4(Vector3.zero), 1e-3f);
        }
        // The last copies lie on the third block, past the bend: well off the first block's line.
        Assert.True(MathF.Abs(d.instances.storage[23].MultiplyPoint3x4(Vector3.zero).x) > 10f);
    }

    /// <summary>
    /// With interval 1 the 85 positions include 30 to 59 on the middle block. Skipping them leaves
    /// 85 - 30 = 55 copies, yet currSpawnNumber still reaches 85: a skipped position is used up and
    /// is not filled later. The buffer holds 85 + 20 = 105, so no copy is recycled and the counts
    /// stay exact.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 30)]
    public void DoNotDecorBlocksAreSkippedOnlyWhenIgnoreCurly(bool ignoreCurly, int onMiddleBlock)
    {
        RoadBlock middle = TestRoads.Straight("Bridge", 30f);
        middle.doNotDecor = true;
        RoadRenderer road = TestRoads.Renderer(TestRoads.Straight("A", 30f), middle, TestRoads.Straight("B", 30f));
        road.EnsureRoad(0f, 89f);
        DecorationRenderer d = DecorFixtures.Renderer(road, r =>
        {
            r.forwardDistance = 85f;
            r.backDistance = 20f;
            r.ignoreCurly = ignoreCurly;
        });
        d.UpdateRoadPosition(0f);
        int onMiddle = 0;
        foreach (Vector3 p in DecorFixtures.Positions(d))
            if (p.z >= 30f && p.z < 60f) onMiddle++;
        Assert.Equal(onMiddleBlock, onMiddle);
        Assert.Equal(85, d.currSpawnNumber);
        Assert.Equal(85 - 30 + onMiddleBlock, d.instances!.Count);
    }

    [Fact]
    public void PositionPastTheRoadEndStaysEmptyAndLaterOnesComeLater()
    {
        RoadRenderer road = TestRoads.Renderer(TestRoads.Straight("A", 20f), TestRoads.Straight("B", 20f));
        // Only the first block is built, so the road ends at 20 although the renderer looks 30
        // ahead.
        road.EnsureRoad(0f, 10f);
        Assert.Single(road.roadInstances);
        DecorationRenderer d = DecorFixtures.Renderer(road, r =>
        {
            r.interval = 2f;
            r.forwardDistance = 30f;
            r.backDistance = 30f;
        });
        d.UpdateRoadPosition(0f);
        // Positions 2..18 fit; 20 is where the block ends (its range is [0, 20)), so the frame stops there.
        Assert.Equal((9, 10), (d.instances!.Count, d.currSpawnNumber));
        // The failed tenth position was counted, so the next update goes on with the eleventh:
        // positions 11 to 16 lie at 22 to 32 and add six copies.
        road.EnsureRoad(0f, 30f);
        d.UpdateRoadPosition(1f);
        List<Vector3> p = DecorFixtures.Positions(d);
        Assert.Equal(9 + 6, p.Count); // 22..32 (target ceil(31 / 2)); 20 never comes back
        Assert.DoesNotContain(p, v => MathF.Abs(v.z - 20f) < 0.01f);
        Near.Equal(new Vector3(0f, 0f, 22f), p[9], 1e-4f);
    }

    [Fact]
    public void MovingBackPlacesNothingAndReturns()
    {
        DecorationRenderer d = DecorFixtures.Renderer(Straight());
        d.UpdateRoadPosition(50f);
        int placed = d.currSpawnNumber;
        // At h = 10 the target is ceil(15) = 15, below the 55 already handled, so the call has
        // nothing to add and must not lower the count.
        d.UpdateRoadPosition(10f);
        Assert.Equal(placed, d.currSpawnNumber);
    }

    [Fact]
    public void OldCopiesAreRecycledBehindTheRider()
    {
        DecorationRenderer d = DecorFixtures.Renderer(Straight(), r =>
        {
            r.interval = 2f;
            r.forwardDistance = 20f;
            r.backDistance = 10f;
        });
        // (20 + 10) / 2 = 15 slots, fewer than the ride needs, so new copies must take over the
        // oldest ones.
        Assert.Equal(15, d.instances!.capacity);
        for (float h = 0f; h <= 300f; h += 0.7f)
        {
            d.UpdateRoadPosition(h);
            // The ring is first full shortly after h = 8, where the target reaches 15, so by 40
            // recycling has long been running.
            if (h < 40f) continue;
            Assert.Equal(15, d.instances.Count);
            // The 2 of slack is one interval, because the target is rounded up. At h = 100 it is
            // 60, and the 15 live copies are positions 46 to 60, at 92 to 120.
            foreach (Vector3 p in DecorFixtures.Positions(d))
                Assert.InRange(p.z, h - 10f - 2f, h + 20f + 2f);
        }
    }

    [Fact]
    public void JitterStaysWithinItsAmplitudes()
    {
        DecorationRenderer d = DecorFixtures.Renderer(Straight(), r =>
        {
            r.forwardDistance = 100f;
            // The capacity is then exactly the 100 positions placed, so nothing is recycled and
            // copy i can be compared with its place at i + 1.
            r.backDistance = 0f;
            r.randomForward = 0.25f;
            r.randomSide = 0.5f;
            r.randomUp = 1f;
        });
        d.UpdateRoadPosition(0f);
        List<Vector3> p = DecorFixtures.Positions(d);
        Assert.Equal(100, p.Count);
        // Without this flag the ranges would also pass if no jitter were applied at all.
        bool moved = false;
        for (int i = 0; i < p.Count; i++)
        {
            Vector3 offset = p[i] - new Vector3(0f, 0f, i + 1);
            Assert.InRange(offset.z, -0.25f, 0.25f);
            Assert.InRange(offset.x, -0.5f, 0.5f);
            Assert.InRange(offset.y, -1f, 1f);
            moved |= offset.magnitude > 0.01f;
        }
        Assert.True(moved);
    }
}
