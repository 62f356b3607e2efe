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

    public static TheoryData<string> Loops => [.. Sounds.All.Where(s => s.loop).Select(s => s.name == "Music" ? "Aurora/Sounds/Music" : s.name)];

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_are_whole_beats_below_minus_3_dBFS_and_join_without_a_jump(string name)
    {
        Sound sound = Sounds.Named(name);
        AudioClip clip = WavFile.Load(Path.Combine(Assets(), sound.path));
        ReadOnlySpan<short> s = clip.data;
        Assert.Equal((1, 44100), (clip.channels, clip.frequency));
        Assert.InRange(clip.length, 8f, 16f);
        Assert.Equal(0, clip.samples % 100); // whole beats at the tempi used (60 to 120 bpm) are whole hundredths of a second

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
}
