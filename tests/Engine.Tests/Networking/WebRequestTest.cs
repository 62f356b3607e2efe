namespace Glowlane.Engine.Tests.Networking;

/// <summary>A fresh runtime with a loopback server and a helper that sends a GET to it.</summary>
public abstract class WebRequestTest : EngineTest
{
    protected readonly LoopbackServer server = new();

    protected WebRequestTest() => EngineLoop.Initialize();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    protected WebRequest Send(string path, float timeout = 5, long? maxBytes = null)
    {
        var request = WebRequest.Get(server.Url(path));
        request.timeout = timeout;
        if (maxBytes is long max) request.maxBytes = max;
        request.SendWebRequest();
        return request;
    }

    protected static WebRequest Finished(WebRequest request)
    {
        FramePump.Until(() => request.isDone);
        return request;
    }
}
