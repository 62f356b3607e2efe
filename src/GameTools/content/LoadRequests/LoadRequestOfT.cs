namespace GameTools.AssetBundles;

/// <summary>A load request with a result of type <typeparamref name="T"/>.</summary>
public class LoadRequest<T> : LoadRequest
{
    public Func<T>? getterInner;

    public LoadRequest() : base(true) { }

    public LoadRequest<T> SetResultGetter(Func<T> getter)
    {
        getterInner = getter;
        return this;
    }

    /// <summary>From the getter when set, else the stored object (a stored object of another type is a cast error).</summary>
    public T? Result
    {
        get
        {
            if (getterInner != null) return getterInner();
            if (resultObj == null) return default;
            return (T)resultObj;
        }
        set => resultObj = value;
    }

    /// <summary>Waits frame by frame until done; gives the result, or raises the failure as a <see cref="QuorvexException"/>.</summary>
    public async Task<T?> Awaiter()
    {
        while (keepWaiting) await ServerEngine.Frame.one;
        if (failed) throw new QuorvexException(string.Format("Load request failed with error {0}", ErrorText(error)));
        return Result;
    }
}
