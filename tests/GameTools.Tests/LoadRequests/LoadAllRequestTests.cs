/*
 * Exercises LoadAllRequest, which joins several LoadRequests into one that finishes when its
 * members have. The tests complete, fail or advance the members by hand, without loading anything,
 * and watch the batch. Its size comes from a list, from a number given in advance, or from Go,
 * which closes a batch created without one.
 */
using GameTools.AssetBundles;

namespace GameTools.Tests.LoadRequests;

public sealed class LoadAllRequestTests
{
    static LoadRequest[] Requests(int n)
    {
        var r = new LoadRequest[n];
        for (int i = 0; i < n; i++) r[i] = new LoadRequest();
        return r;
    }

    [Fact]
    public void A_failed_member_fails_the_batch_only_once_all_are_done()
    {
        LoadRequest[] r = Requests(3);
        // The null entry is skipped and not counted, so three requests are expected, not four.
        var batch = new LoadAllRequest([r[0], null, r[1], r[2]]);
        Assert.Equal(3, batch.reqCount);

        // The failure arrives first, yet the batch stays open until the last member is done; it
        // then takes over the member's error text.
        r[1].Fail("broken");
        r[0].SuccessfullyDone();
        Assert.False(batch.IsDone());

        r[2].SuccessfullyDone();
        Assert.True(batch.IsFailed());
        Assert.Equal("broken", batch.error);
        Assert.Null(batch.Result);
    }

    [Fact]
    public void Progress_is_the_sum_over_the_expected_count()
    {
        LoadRequest[] r = Requests(2);
        var batch = new LoadAllRequest(2);
        batch.AddRequest(r[0]);
        r[0].UpdateProgress(0.5f);
        // The sum is divided by the expected two, although one request has joined: 0.5 / 2 = 0.25.
        Assert.Equal(0.25f, batch.Progress);

        batch.AddRequest(r[1]);
        // Adding the same request again has no effect; counted twice it would distort the
        // progress, which is (0.5 + 1) / 2 = 0.75.
        batch.AddRequest(r[1]);
        r[1].UpdateProgress(1f);
        Assert.Equal(2, batch.RequestsCount);
        Assert.Equal(0.75f, batch.Progress);
        // Full progress of a member is not completion; that takes SuccessfullyDone or Fail.
        Assert.False(batch.IsDone());
    }

    /// <summary>
    /// Without a count the batch cannot know whether more members will come, so it stays unfinished
    /// even when the present ones are done. Go fixes the count and lets it complete.
    /// </summary>
    [Fact]
    public void An_open_batch_shows_negative_progress_until_go_closes_it()
    {
        LoadRequest[] r = Requests(2);
        var batch = new LoadAllRequest();
        batch.AddRequest(r[0]);
        batch.AddRequest(r[1]);
        r[0].SuccessfullyDone();
        r[1].SuccessfullyDone();

        Assert.True(batch.Progress < 0);
        Assert.False(batch.IsDone());

        batch.Go();
        Assert.True(batch.IsSuccess());
        Assert.Equal(1f, batch.Progress);
    }

    /// <summary>
    /// A count of zero is a closed batch with nothing to wait for, unlike the constructor without
    /// arguments, which leaves it open.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_batch_succeeds_at_once(bool fromList)
    {
        var batch = fromList ? new LoadAllRequest(Array.Empty<LoadRequest>()) : new LoadAllRequest(0);
        Assert.True(batch.IsSuccess());
        Assert.Equal(1f, batch.Progress);
    }

    [Fact]
    public void Members_done_before_they_join_count_at_once()
    {
        LoadRequest[] r = Requests(2);
        r[0].SuccessfullyDone();
        r[1].SuccessfullyDone();
        var batch = new LoadAllRequest(r);
        Assert.True(batch.IsSuccess());
    }

    /// <summary>
    /// The batch takes its members down with it, so a request still needed elsewhere should not be
    /// in a batch that is disposed. Later progress of a member no longer reaches the batch.
    /// </summary>
    [Fact]
    public void Disposing_the_batch_disposes_its_members()
    {
        LoadRequest[] r = Requests(2);
        var batch = new LoadAllRequest(r);
        batch.Dispose();
        Assert.All(r, m => Assert.True(m.IsDisposed()));
        r[0].UpdateProgress(0.5f);
        Assert.Equal(0f, batch.Progress);
    }
}
