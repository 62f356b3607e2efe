/*
 * Pins the contract of LoadRequest: a request finishes once, as success or failure, and tells its
 * subscribers in a fixed order. The first tests drive requests by hand and compare what the
 * callbacks recorded; later ones cover typed results, mirrors, tasks and routines that wait on a
 * request. Tasks and routines advance with engine frames, so those tests pump frames through
 * FramePump or Await between completing a request and checking the outcome.
 */
using System.Collections;
using GameTools.AssetBundles;
using GameTools.Tests.Cdn;
using Glowlane.Engine;
using Glowlane.Engine.Tests.Networking;

namespace GameTools.Tests.LoadRequests;

public sealed class LoadRequestTests : CdnTest
{
    /// <summary>
    /// Has to be called before the request finishes, since subscribing to a finished one fires at
    /// once. The list keeps the calls in the order they arrived.
    /// </summary>
    static List<string> Record(LoadRequest r)
    {
        var seen = new List<string>();
        r.SubscribeProgress(p => seen.Add("progress " + p));
        r.SubscribeOnDone(() => seen.Add("done"));
        r.SubscribeOnSuccess(() => seen.Add("success"));
        r.SubscribeOnFail(e => seen.Add("fail " + e));
        return seen;
    }

    /// <summary>
    /// The second completion is ignored, whichever kind it is. Success first moves the progress to
    /// 1 and reports it; a failure from zero changes no progress and so reports none.
    /// </summary>
    [Theory]
    [InlineData("success", "success,fail", "progress 1,done,success", true)]
    [InlineData("fail", "fail,success", "done,fail boom", false)]
    [InlineData("success twice", "success,success", "progress 1,done,success", true)]
    public void Completion_happens_once_in_a_fixed_order(string _, string calls, string expected, bool succeeds)
    {
        var r = new LoadRequest();
        r.UpdateProgress(0f);
        List<string> seen = Record(r);

        foreach (string call in calls.Split(','))
        {
            if (call == "success") r.SuccessfullyDone();
            else r.Fail("boom");
        }

        Assert.Equal(expected.Split(','), seen);
        Assert.Equal(succeeds, r.IsSuccess());
        Assert.Equal(!succeeds, r.IsFailed());
        Assert.Equal(succeeds ? null : "boom", r.error);
        Assert.False(r.keepWaiting);
    }

    /// <summary>
    /// Progress made before a failure is discarded, so a reader of Progress cannot take 0.6 for a
    /// partly usable result.
    /// </summary>
    [Fact]
    public void A_failure_after_some_progress_resets_it_to_zero()
    {
        var r = new LoadRequest();
        r.UpdateProgress(0.6f);
        r.Fail("x");
        Assert.Equal(0f, r.Progress);
    }

    [Fact]
    public void Subscribing_to_a_finished_request_calls_what_applies_at_once()
    {
        var r = new LoadRequest();
        r.SuccessfullyDone();
        int done = 0, success = 0, fail = 0;

        // Null is returned when the callback has already run, as nothing is left to unsubscribe.
        // Callers storing the result have to allow for that.
        Assert.Null(r.SubscribeOnDone(() => done++));
        Assert.Null(r.SubscribeOnSuccess(() => success++));
        // The request succeeded, so this callback is not run and a subscription is returned; the
        // late Fail below does not trigger it either.
        Assert.NotNull(r.SubscribeOnFail(_ => fail++));
        r.Fail("late");

        Assert.Equal((1, 1, 0), (done, success, fail));
    }

    /// <summary>
    /// A request starts at 0, so the first update is no change, and neither is the repeated 0.5.
    /// Values outside 0 to 1 are passed on without limiting.
    /// </summary>
    [Fact]
    public void Progress_is_stored_as_given_and_only_changes_are_heard()
    {
        var r = new LoadRequest();
        var heard = new List<float>();
        r.SubscribeProgress(heard.Add);

        foreach (float f in new[] { 0f, 0.5f, 0.5f, 1.5f, -1f }) r.UpdateProgress(f);

        Assert.Equal([0.5f, 1.5f, -1f], heard);
    }

    /// <summary>
    /// Covers the constructor callback as well as a later subscription: neither is called once the
    /// request is disposed, even if it then completes.
    /// </summary>
    [Fact]
    public void Dispose_ends_the_subscriptions_made_through_the_request()
    {
        int calls = 0;
        var r = new LoadRequest(() => calls++);
        r.SubscribeProgress(_ => calls++);

        r.Dispose();
        r.UpdateProgress(0.3f);
        r.SuccessfullyDone();

        Assert.Equal(0, calls);
        Assert.True(r.IsDisposed());
    }

    [Fact]
    public void Constructor_callbacks_subscribe()
    {
        var heard = new List<string>();
        new LoadRequest(() => heard.Add("ok"), e => heard.Add("fail " + e)).Fail("e1");
        // A lambda with one parameter selects the failure overload, one without parameters the
        // success overload, so the shape of the lambda decides what is heard.
        new LoadRequest(e => heard.Add("fail only " + e)).Fail("e2");
        new LoadRequest(() => heard.Add("done")).SuccessfullyDone();

        Assert.Equal(["fail e1", "fail only e2", "done"], heard);
    }

    [Fact]
    public void ToString_shows_the_flags_and_the_error_text()
    {
        var r = new LoadRequest();
        Assert.Equal("[successed=False failed=False error=]", r.ToString());
        r.Fail("no file");
        Assert.Equal("[successed=False failed=True error=no file]", r.ToString());
    }

    /// <summary>
    /// A getter takes precedence over a stored result, even one set earlier. The type of resultObj
    /// is not checked when it is assigned; a wrong one fails when Result is read.
    /// </summary>
    [Fact]
    public void Typed_results_come_from_the_getter_or_the_stored_object()
    {
        var r = new LoadRequest<string>();
        Assert.Null(r.Result);
        r.Result = "stored";
        Assert.Equal("stored", r.Result);
        r.SetResultGetter(() => "from getter");
        Assert.Equal("from getter", r.Result);

        var wrong = new LoadRequest<string> { resultObj = 5 };
        Assert.Throws<InvalidCastException>(() => wrong.Result);
    }

    /// <summary>
    /// A mirror has its own result type, filled by the getter, while progress, success and failure
    /// come from the source. Mirroring a source that has already failed gives a failed request with
    /// the same error.
    /// </summary>
    [Fact]
    public void A_mirror_shares_progress_and_follows_completion()
    {
        var source = new LoadRequest();
        LoadRequest<int> m = source.Mirror(() => 7);

        source.UpdateProgress(0.4f);
        Assert.Equal(0.4f, m.Progress);
        Assert.False(m.IsDone());

        source.SuccessfullyDone();
        Assert.True(m.IsSuccess());
        Assert.Equal(7, m.Result);

        var failed = new LoadRequest();
        failed.Fail("gone");
        LoadRequest<int> late = failed.Mirror(() => 0);
        Assert.True(late.IsFailed());
        Assert.Equal("gone", late.error);
    }

    [Fact]
    public void Awaiter_gives_the_result_a_few_frames_later_or_raises_the_failure()
    {
        var ok = new LoadRequest<string>();
        var bad = new LoadRequest<string>();
        Task<string?> okTask = ok.Awaiter();
        Task<string?> badTask = bad.Awaiter();
        // The tasks exist before the requests finish, and some frames pass first to show that they
        // really wait.
        FramePump.For(0.03);
        Assert.False(okTask.IsCompleted);

        // The result is set before completion so that it is there when the waiting task reads it.
        ok.Result = "bundle";
        ok.SuccessfullyDone();
        bad.Fail("404");

        Assert.Equal("bundle", Await(okTask));
        // A failed request surfaces as an exception from the task, with the error text appended to
        // a fixed message.
        var e = Assert.Throws<QuorvexException>(() => Await(badTask));
        Assert.Equal("Load request failed with error 404", e.Message);
    }

    /// <summary>
    /// A failed member counts as finished and does not fault the task, and null entries are
    /// skipped. Callers therefore have to inspect each request for errors afterwards.
    /// </summary>
    [Fact]
    public void WhenAll_waits_for_every_request_and_never_fails()
    {
        var a = new LoadRequest();
        var b = new LoadRequest();
        Task all = LoadRequest.WhenAll(a, null, b);

        a.Fail("x");
        FramePump.For(0.03);
        Assert.False(all.IsCompleted);
        b.SuccessfullyDone();

        Await(all);
    }

    [Fact]
    public void A_routine_waiting_on_a_request_resumes_once_it_is_done()
    {
        var r = new LoadRequest();
        var host = new GameObject("host").AddComponent<RoutineHost>();
        bool resumed = false;
        // The routine yields the request itself, so it stays suspended while keepWaiting is true
        // and continues in a frame after completion, which is why frames are pumped below.
        host.StartRoutine(Wait(r, () => resumed = true));

        FramePump.For(0.03);
        Assert.False(resumed);
        r.SuccessfullyDone();
        FramePump.Until(() => resumed);
    }

    static IEnumerator Wait(LoadRequest r, Action then)
    {
        yield return r;
        then();
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the test a component on which a routine can be
    /// started.
    /// </summary>
    public sealed class RoutineHost : Behaviour { }
}
