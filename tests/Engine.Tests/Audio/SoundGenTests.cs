using SoundGen;

namespace Glowlane.Engine.Tests.Audio;

/// <summary>The committed sounds are what the generator makes, and its loops close without a click.</summary>
public sealed class SoundGenTests
{
    static string Assets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glowlane.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("the repository's assets folder was not found");
    }

    [Fact]
    public void A_rebuilt_sound_matches_the_committed_file_byte_for_byte()
    {
        Sound hit = Sounds.Named("Hit3");
        byte[] built = hit.Build();
        Assert.Equal(built, File.ReadAllBytes(Path.Combine(Assets(), hit.path)));
        Assert.Equal(built, hit.Build());
    }

    static string NameOf(Sound s) => s.name == "Music" ? "Aurora/Sounds/Music" : s.name;

    static bool IsSceneMusic(Sound s) => s.path.Contains("/Music", StringComparison.Ordinal);

    public static TheoryData<string> Loops => [.. Sounds.All.Where(s => s.loop).Select(NameOf)];

    public static TheoryData<string> SceneMusic => [.. Sounds.All.Where(IsSceneMusic).Select(NameOf)];

    static AudioClip Committed(string name) => WavFile.Load(Path.Combine(Assets(), Sounds.Named(name).path));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_are_whole_beats_below_minus_3_dBFS_and_join_without_a_jump(string name)
    {
        Sound sound = Sounds.Named(name);
        AudioClip clip = Committed(name);
        ReadOnlySpan<short> s = clip.data;
        Assert.Equal((1, IsSceneMusic(sound) ? Sounds.MusicRate : 44100), (clip.channels, clip.frequency));
        if (IsSceneMusic(sound)) Assert.InRange(clip.length, 60f, 90f);
        else Assert.InRange(clip.length, 8f, 16f);
        // whole beats at the tempi used (60 to 120 bpm) are whole hundredths of a second
        Assert.Equal(0, clip.samples * 100L % clip.frequency);

        int peak = 0;
        var steps = new int[s.Length - 1];
        for (int i = 0; i < s.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs((int)s[i]));
            if (i > 0) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }
        Assert.InRange(20 * Math.Log10(peak / 32768.0), -12, -3);
        // Played round, the last sample leads into the first like any two neighbours: no bigger than most steps.
        Array.Sort(steps);
        int typical = steps[steps.Length * 99 / 100];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"{name}: the seam jumps {Math.Abs(s[0] - s[^1])}, most steps are at most {typical}");
        int curve = Math.Abs(s[0] - 2 * s[^1] + s[^2]);
        Assert.True(curve <= typical, $"{name}: the seam bends by {curve}");
    }

    /// <summary>
    /// How far <paramref name="s"/> is from repeating after <paramref name="shift"/> samples (read round the loop): the energy of
    /// the difference over that of both, 0 for an exact repetition, about 1 for unrelated sound.
    /// </summary>
    static double Difference(ReadOnlySpan<short> s, int from, int count, int shift)
    {
        double diff = 0, energy = 0;
        for (int i = from; i < from + count; i++)
        {
            double x = s[i % s.Length], y = s[(i + shift) % s.Length];
            diff += (x - y) * (x - y);
            energy += x * x + y * y;
        }
        return diff / energy;
    }

    [Theory]
    [MemberData(nameof(SceneMusic))]
    public void Scene_music_runs_a_minute_before_it_repeats_and_its_sections_differ(string name)
    {
        ReadOnlySpan<short> s = Committed(name).data;
        // A loop that repeated a shorter stretch would repeat one a prime fraction of its length long (the loop's
        // length is a multiple of the shorter period); none comes close, down to a quarter of a second.
        for (int p = 2; s.Length / p >= Sounds.MusicRate / 4; p++)
        {
            if (Enumerable.Range(2, p - 2).Any(q => p % q == 0)) continue;
            double d = Difference(s, 0, s.Length, s.Length / p);
            Assert.True(d > 0.3, $"{name} nearly repeats every 1/{p} of its length (difference {d:0.000})");
        }
        // Its quarters are four different passages, not one passage four times.
        int quarter = s.Length / 4;
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
            {
                double d = Difference(s, i * quarter, quarter, (j - i) * quarter);
                Assert.True(d > 0.3, $"{name}: quarters {i + 1} and {j + 1} are alike (difference {d:0.000})");
            }
    }
}
