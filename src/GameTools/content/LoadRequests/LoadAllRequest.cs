using Glowlane.Engine;

namespace GameTools.AssetBundles;

/// <summary>
/// A batch of requests: progress is the mean over the expected count, and the batch completes when it
/// holds that many requests and all are done (failing with the first failed member's error).
/// </summary>
public class LoadAllRequest : LoadRequest<List<EngineObject>>
{
    /// <summary>How many requests the batch waits for; −1 while open (until <see cref="Go"/>).</summary>
    public int reqCount;
    public readonly HashSet<LoadRequest> requests = new();

    public LoadAllRequest(IEnumerable<LoadRequest?> reqs)
    {
        var present = new List<LoadRequest>();
        foreach (LoadRequest? r in reqs) if (r != null) present.Add(r);
        reqCount = present.Count;
        foreach (LoadRequest r in present) AddRequest(r);
        // An empty batch would otherwise never complete.
        TryThrowDone();
    }

    public LoadAllRequest(int count)
    {
        reqCount = count;
        TryThrowDone();
    }

    public LoadAllRequest() { reqCount = -1; }

    public int RequestsCount => requests.Count;

    public void AddRequest(LoadRequest request)
    {
        if (requests.Add(request))
        {
            request.SubscribeProgress(_ => CalcAndUpdateRealProgress());
            request.SubscribeOnDone(TryThrowDone);
        }
        CalcAndUpdateRealProgress();
    }

    /// <summary>Sum of the members' progress over the expected count; an open batch therefore shows a negative value.</summary>
    public void CalcAndUpdateRealProgress()
    {
        if (reqCount == 0) return;
        float sum = 0f;
        foreach (LoadRequest r in requests) sum += r.Progress;
        UpdateProgress(sum / reqCount);
    }

    public void TryThrowDone()
    {
        if (reqCount < 0 || requests.Count < reqCount || !IsAllRequestsCompleted()) return;
        foreach (LoadRequest r in requests)
        {
            if (r.IsFailed())
            {
                Fail(r.error);
                return;
            }
        }
        SuccessfullyDone();
    }

    /// <summary>Closes an open batch at the requests it holds.</summary>
    public void Go()
    {
        reqCount = RequestsCount;
        TryThrowDone();
    }

    public bool IsAllRequestsCompleted()
    {
        foreach (LoadRequest r in requests) if (!r.IsDone()) return false;
        return true;
    }

    public override bool IsDone() => (successed || failed) && IsAllRequestsCompleted();

    public async Task WaitingCompletion()
    {
        while (!IsDone()) await ServerEngine.Frame.one;
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (LoadRequest r in requests) r.Dispose();
    }
}
