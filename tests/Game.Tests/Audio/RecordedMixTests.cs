using System.Buffers.Binary;
using GameTools;

/// <summary>
/// The real mix of a whole level, recorded to a file as <c>--record-audio</c> does, never reaches full scale: the bot
/// plays a city level letting a tenth of the cubes through (hits and misses over the music), and a perfect one (hits at
/// the top multiplier, completed lines and ultimate mode over the music).
/// </summary>
public sealed class RecordedMixTests : GameTest
{
    public RecordedMixTests() => SettingsDB.Unload();

    public override void Dispose()
    {
        SettingsDB.Unload();
        base.Dispose();
    }

    [Theory]
    [InlineData(0.1f, new[] { "City", "Hit1", "Miss" })]
    [InlineData(0f, new[] { "City", "Hit5", "LineComplete", "UltimateStart", "UltimateLoop" })]
    public void A_bot_level_peaks_below_full_scale_without_a_clipped_sample(float missRate, string[] expectedClips)
    {
        (HeadlessRunner runner, MainMenu menu) = MenuBoot.Start(1f / 60f, GameController.config.sectionCount, GameController.config.scoreLimits);
        string path = Path.Combine(tempDir, "level.wav");
        var clips = new HashSet<string>();
        var bot = new AutoplayBot(missRate, 1, "City");
        Input.inputSource = bot;
        using (MixRecording recording = AudioSystem.RecordMix(path))
        {
            bool done = runner.RunUntil(() =>
            {
                AudioRecorder rec = AudioSystem.recorder!;
                for (int i = 0; i < rec.Count; i++) if (rec[i].kind == AudioEventKind.Play) clips.Add(rec[i].clip);
                rec.Clear();
                return menu.played.Count == 1 && bot.inMenu;
            }, 60 * 60 * 15);
            Assert.True(done, "the level did not finish");
        }
        Assert.True(clips.IsSupersetOf(expectedClips), $"heard only {string.Join(", ", clips.Order())} ({menu.played[0].Line()})");

        // Read back from the file itself: 16-bit stereo after the 44-byte header.
        using var file = File.OpenRead(path);
        var header = new byte[WavFile.HeaderBytes];
        file.ReadExactly(header);
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(22)));
        Assert.Equal(file.Length - WavFile.HeaderBytes, BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(40)));
        var block = new byte[1 << 16];
        int peak = 0, read;
        long clipped = 0, samples = 0;
        double energy = 0;
        while ((read = file.Read(block)) > 0)
            for (int i = 0; i + 1 < read; i += 2)
            {
                int s = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(block.AsSpan(i)));
                peak = Math.Max(peak, s);
                if (s >= short.MaxValue) clipped++;
                energy += (double)s * s;
                samples++;
            }
        double peakDb = 20 * Math.Log10(peak / 32768.0), rmsDb = 10 * Math.Log10(energy / samples / (32768.0 * 32768.0));
        Assert.True(peakDb < -0.1, $"the mix peaked at {peakDb:0.00} dBFS");
        Assert.Equal(0, clipped);
        Console.WriteLine($"mix of a level at miss rate {missRate}: {samples / 2.0 / AudioMix.Rate:0.0} s, peak {peakDb:0.00} dBFS, rms {rmsDb:0.00} dBFS, {clipped} clipped");
        // Not silence, nor a mix squashed flat by the limiter.
        Assert.InRange(rmsDb, -30, -12);
        Assert.True(samples / 2 > 60 * AudioMix.Rate, $"only {samples / 2 / AudioMix.Rate} s recorded");
    }
}
