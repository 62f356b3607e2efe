using GameTools.CDN;
using GameTools.Tests.Cdn;

namespace GameTools.Tests.Configs;

/// <summary>A loopback CDN and a temporary data folder, with no master or game configuration installed.</summary>
public abstract class ConfigTest : CdnTest
{
    protected ConfigTest()
    {
        MasterConfig.instance = null;
        AppData.Instance = null;
    }

    protected static string CachePath => RecordIO.ResolvePath(ConfigsLoader.ConfigsPathCache);

    /// <summary>Answers the failure: a status code, or no answer at all when <paramref name="status"/> is 0.</summary>
    protected void Fail(string path, int status)
    {
        if (status != 0)
        {
            server.Status(path, status, "down");
            return;
        }
        BunnyCDNController.Settings.StallTimeoutSeconds = 0.3f;
        server.Stall(path);
    }
}
