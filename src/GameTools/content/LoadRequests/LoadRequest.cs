using Glowlane.Engine;
using Glowlane.Engine.Reactive;

namespace GameTools.AssetBundles;

/// <summary>
/// One asynchronous load: completed once, as success or failure, with a progress cell. Wait on it by
/// subscribing, by awaiting a typed request's <see cref="LoadRequest{T}.Awaiter"/>, or by yielding it from a routine.
/// Main thread only; events fire synchronously inside the completing call.
/// </summary>
public class LoadRequest : CustomYieldInstruction, IDisposable
{
    public string? debugName;
    public readonly bool reportsProgress;
    public Cell<float> progress = new(0f);
    public readonly EventStream onDone = new();
    public readonly EventStream onSuccess = new();
    public bool successed;
    public readonly EventStream<object?> onFail = new();
    public bool failed;
    public bool isDisposed;
    public object? error;
    public readonly List<IDisposable?> connections = new();
    public object? resultObj;

    public LoadRequest(bool reportsProgress = true) { this.reportsProgress = reportsProgress; }

    public LoadRequest(Action onDone) : this(true) => SubscribeOnDone(onDone);

    public LoadRequest(Action<object?> onFail) : this(true) => SubscribeOnFail(onFail);

    public LoadRequest(Action onSuccess, Action<object?> onFail) : this(true)
    {
        SubscribeOnSuccess(onSuccess);
        SubscribeOnFail(onFail);
    }

    public override bool keepWaiting => !IsDone();

    public bool IsCompleted => !keepWaiting;
    public bool IsFaulted => IsFailed();
    public float Progress => progress.Value;

    public virtual bool IsDone() => successed || failed;
    public virtual bool IsSuccess() => successed;
    public virtual bool IsFailed() => failed;
    public virtual bool IsDisposed() => isDisposed;

    /// <summary>Calls <paramref name="action"/> on every later change of the progress.</summary>
    public IDisposable SubscribeProgress(Action<float> action)
    {
        IDisposable c = progress.ListenUpdates(action);
        connections.Add(c);
        return c;
    }

    /// <summary>Calls <paramref name="action"/> at once (returning null) when done, else at completion.</summary>
    public IDisposable? SubscribeOnDone(Action action)
    {
        if (IsDone()) { action(); return null; }
        return Keep(onDone.Subscribe(action));
    }

    /// <summary>Calls <paramref name="action"/> at once (returning null) when already successful, else at success.</summary>
    public IDisposable? SubscribeOnSuccess(Action action)
    {
        if (IsDone() && successed) { action(); return null; }
        return Keep(onSuccess.Subscribe(action));
    }

    /// <summary>Calls <paramref name="action"/> with the error at once (returning null) when already failed, else at failure.</summary>
    public IDisposable? SubscribeOnFail(Action<object?> action)
    {
        if (IsDone() && failed) { action(error); return null; }
        return Keep(onFail.Subscribe(action));
    }

    IDisposable Keep(IDisposable c)
    {
        connections.Add(c);
        return c;
    }

    /// <summary>Sets the progress as given (not clamped); subscribers hear only changes.</summary>
    public virtual void UpdateProgress(float f) => progress.Value = f;

    public void SuccessfullyDone()
    {
        if (IsDone()) return;
        successed = true;
        Done();
        if (!failed) onSuccess.Send();
    }

    public void Fail(object? obj)
    {
        if (IsDone()) return;
        failed = true;
        error = obj;
        Done();
        onFail.Send(obj);
    }

    /// <summary>Progress to 1 on success (0 otherwise), then the done event.</summary>
    public void Done()
    {
        progress.Value = successed ? 1f : 0f;
        onDone.Send();
    }

    /// <summary>Ends every subscription made through this request; a running load goes on.</summary>
    public virtual void Dispose()
    {
        for (int i = 0; i < connections.Count; i++) connections[i]?.Dispose();
        isDisposed = true;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => string.Format("[successed={0} failed={1} error={2}]", successed, failed, ErrorText(error));

    /// <summary>
    /// A typed request that completes with this one and shares its progress cell; its result comes from <paramref name="getter"/>.
    /// </summary>
    public LoadRequest<T> Mirror<T>(Func<T> getter)
    {
        var m = new LoadRequest<T>();
        SubscribeOnSuccess(m.SuccessfullyDone);
        SubscribeOnFail(m.Fail);
        m.progress = progress;
        m.failed = failed;
        m.isDisposed = isDisposed;
        m.successed = successed;
        m.error = error;
        m.SetResultGetter(getter);
        return m;
    }

    /// <summary>Completes once every request (nulls skipped) is done, whether it succeeded or not.</summary>
    public static async Task WhenAll(params LoadRequest?[] requests)
    {
        foreach (LoadRequest? r in requests)
        {
            if (r == null) continue;
            while (!r.IsDone()) await ServerEngine.Frame.one;
        }
    }

    /// <summary>Text of an error: an exception's message and stack trace, anything else as text, null as empty.</summary>
    public static string ErrorText(object? error) => error switch
    {
        null => string.Empty,
        Exception e when e.StackTrace != null => e.Message + "\n" + e.StackTrace,
        Exception e => e.Message,
        _ => error.ToString() ?? string.Empty,
    };
}
