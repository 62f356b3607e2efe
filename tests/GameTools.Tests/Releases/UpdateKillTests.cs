using GameTools.AssetBundles;
using GameTools.CDN;
using GameTools.Tests.Bundles;
using Glowlane.Engine;
using Glowlane.Engine.Tests.Networking;
using Versioning;

namespace GameTools.Tests.Releases;

/// <summary>
/// An update from release A to release B killed at 30 random points of its downloads. A kill throws the runtime away
/// mid-frame (none of its pending main-thread work ever runs again) and aborts its transfers, as the end of the
/// process would; the data folder is all that is left. After each kill an offline start plays the scene bundle of A or
/// of B, never neither, and a later online start completes B.
/// </summary>
public sealed class UpdateKillTests : BundleServiceTest
{
    const string Scene = "scene-kill", Extra = "menu-kill";
    const int Points = 30;

    [Fact]
    public void Every_kill_leaves_a_playable_release_and_the_next_online_start_completes_the_update()
    {
        string textA = ReleaseText(1, -1), textB = ReleaseText(1, 700_000);
        byte[] sceneA = MakeBundle(Scene, textA), sceneB = MakeBundle(Scene, textB);
        byte[] extraA = MakeBundle(Extra, ReleaseText(5, -1)), extraB = MakeBundle(Extra, ReleaseText(6, -1));
        using var releases = new ReleaseFolder();
        var random = new Random(16);
        CdnServer.CdnServerHost cdn = StartCdn(releases.root);
        try
        {
            BunnyCDNController.Settings.LoadUrl = cdn.address;
            // Slow enough that the downloads span many frames, so a kill lands anywhere in them.
            cdn.faults.Slow(ReleaseFolder.BundlePath(Scene), 4_000_000);
            cdn.faults.Slow(ReleaseFolder.BundlePath(Extra), 4_000_000);
            var seen = new HashSet<string>();

            for (int point = 0; point < Points; point++)
            {
                // Release A installed on a device, then B published.
                string data = Path.Combine(Application.persistentDataPath, "kill-" + point);
                Application.persistentDataPath = data;
                releases.Publish(withIndexes: point % 2 == 0, (Scene, sceneA), (Extra, extraA));
                Assert.Equal("startup mode=online bundles=2", Start());
                releases.Publish(withIndexes: point % 2 == 0, (Scene, sceneB), (Extra, extraB));

                long killAt = 1 + random.NextInt64(sceneB.Length + extraB.Length);
                bool killed = KillDuringUpdate(killAt);
                seen.Add(killed ? "killed" : "finished first");

                Assert.StartsWith("startup mode=offline bundles=2", Start(offline: true));
                string played = PlayScene();
                Assert.True(played == textA || played == textB, $"kill point {point} at byte {killAt}: neither release plays");
                seen.Add(played == textA ? "A" : "B");

                Assert.Equal("startup mode=online bundles=2", Start());
                Assert.Equal(textB, PlayScene());
                Application.persistentDataPath = Path.GetDirectoryName(data)!;
            }
            Assert.Contains("killed", seen);
            Assert.Contains("A", seen);
        }
        finally
        {
            StopCdn(cdn);
        }
    }

    static string ReleaseText(int seed, int changedAt) =>
        System.Text.Encoding.ASCII.GetString(ReleaseFolder.Content(1_500_000, seed, changedAt));

    /// <summary>Runs an online start until its bundle downloads have brought <paramref name="atByte"/> bytes, then kills it; false when it ended first.</summary>
    static bool KillDuringUpdate(long atByte)
    {
        FreshProcess();
        var start = new ContentStartup();
        Task run = start.Run();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!run.IsCompleted)
        {
            long received = 0;
            foreach (BundleTransfer t in AssetBundleService.transfers.Values) received += t.done;
            if (received >= atByte) break;
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("the update neither ended nor reached the kill point");
            EngineLoop.RunFrame(1f / 60f);
        }
        if (run.IsCompleted) return false;
        // The kill: the runtime's pending work is dropped with it and its transfers stop.
        EngineLoop.Reset();
        BaseCDNController.AbortAll();
        AssetBundleService.transfers.Clear();
        return true;
    }

    static string Start(bool offline = false) => StartContent(offline);

    /// <summary>Loads the scene bundle from the device as the menu does and gives its text.</summary>
    static string PlayScene()
    {
        LoadBundleRequest load = Done(AssetBundleService.LoadBundleAsync(Scene, LoadTask.LoadFromDiskIntoMem));
        Assert.True(load.successed, load.ToString());
        string text = load.Result!.LoadAsset<TextAsset>("Texts/" + Scene)!.text;
        AssetBundle.UnloadAllAssetBundles(false);
        return text;
    }
}
