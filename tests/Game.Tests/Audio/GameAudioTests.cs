using GameTools;

/// <summary>
/// What the game plays, heard through the recorder while the autoplay bot plays shortened levels from the menu:
/// the sounds of collection, misses, lines, ultimate mode, stars and buttons; the music of each scene; the volumes
/// of the settings file; silence out of focus; and no allocation per frame.
/// </summary>
public sealed class GameAudioTests : GameTest
{
    const float Dt = 1f / 60f;
    const int LevelFrameLimit = 20000;
    /// <summary>Five lines of 100: the top multiplier comes with the 200th cube, so ultimate mode runs once (line 4).</summary>
    const int Sections = 5;
    /// <summary>Past the end of the longest scene loop (Dunes, 72 s).</summary>
    const float LongestMusicSeconds = 73f;

    HeadlessRunner runner = null!;
    MainMenu menu = null!;
    /// <summary>Every event since boot; drained from the recorder each frame, which keeps only the latest 1024.</summary>
    readonly List<AudioEvent> heard = new();
    /// <summary>Per frame of the level: cubes collected that frame, the multiplier and streak after it, ultimate mode.</summary>
    readonly List<(int frame, int collected, int missed, int multiplier, bool ultimate)> level = new();
    int lastCollected, lastMissed;
    bool recording;

    public GameAudioTests() => SettingsDB.Unload();

    public override void Dispose()
    {
        SettingsDB.Unload();
        base.Dispose();
    }

    void Boot()
    {
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        runner = new HeadlessRunner(540, 960, Dt);
        EngineLoop.renderer = new HeadlessRenderer();
        SeededRandom.ReseedShared(7);
        GameBoot.Start(null);
        Run(2);
        menu = EngineObject.FindObjectOfType<MainMenu>()!;
        GameController.config.sectionCount = Sections;
        // A perfect run of 500 cubes scores about 2100: three stars.
        GameController.config.scoreLimits = [150, 700, 1400];
    }

    void Drain()
    {
        AudioRecorder rec = AudioSystem.recorder!;
        for (int i = 0; i < rec.Count; i++) heard.Add(rec[i]);
        rec.Clear();
        GameController? gc = menu?.gc;
        // The frame that ends the level counts: its last cubes were resolved in it.
        bool was = recording;
        recording = gc is { playing: true };
        if (gc == null || !(recording || was)) return;
        LevelResult r = gc.result;
        level.Add((Time.frameCount, r.cubesCollected - lastCollected, r.cubeMissed - lastMissed, gc.comboMultiplier.Value, gc.ultimateModActive));
        (lastCollected, lastMissed) = (r.cubesCollected, r.cubeMissed);
    }

    void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            EngineLoop.RunFrame(Dt);
            Drain();
        }
    }

    bool RunUntil(Func<bool> done, int limit) => runner.RunUntil(() =>
    {
        Drain();
        return done();
    }, limit);

    void PlayOneLevel(AutoplayBot bot)
    {
        Input.inputSource = bot;
        Assert.True(RunUntil(() => menu.gc is { finished: true }, LevelFrameLimit), $"no level finished (failed={bot.failed})");
        Assert.True(RunUntil(() => bot.inMenu, 600), "the menu did not come back");
    }

    List<AudioEvent> Plays(Func<string, bool> clip) => heard.Where(e => e.kind == AudioEventKind.Play && clip(e.clip)).ToList();
    List<AudioEvent> Plays(string clip) => Plays(c => c == clip);
    static bool IsHit(string clip) => clip.StartsWith("Hit", StringComparison.Ordinal);

    [Fact]
    public void APerfectRunPlaysItsHitsAsAPhraseRisingWithTheMultiplierAndTheStreak()
    {
        Boot();
        PlayOneLevel(new AutoplayBot(0f, 1, "City"));
        LevelResult r = menu.played[^1].result;
        Assert.Equal((0, Sections * 100), (r.cubeMissed, r.cubesCollected));

        List<AudioEvent> hits = Plays(IsHit);
        var byFrame = level.ToDictionary(f => f.frame);
        int cadence = (int)(GameAudio.HitCadenceSeconds / Dt);
        var lineFrames = Plays("LineComplete").Select(e => e.frame).ToHashSet();
        // Every collection is heard within a cadence step (the level's last frame aside): nothing goes unsounded.
        foreach (var f in level.Where(f => f.collected > 0 && f.frame < level[^1].frame - cadence))
            Assert.Contains(hits, h => h.frame >= f.frame && h.frame <= f.frame + cadence + 1);
        float previousRise = -1f;
        int previousOffset = -1;
        var offsets = new HashSet<int>();
        for (int i = 0; i < hits.Count; i++)
        {
            AudioEvent hit = hits[i];
            var (frame, _, _, multiplier, _) = byFrame[hit.frame];
            Assert.Equal($"Hit{Math.Min(multiplier, 5)}", hit.clip);
            Assert.InRange(hit.volume, GameAudio.HitVolume * GameAudio.OffBeatHitScale - 1e-4f, 1f);
            if (i > 0) Assert.True(hit.frame - hits[i - 1].frame >= cadence, $"frame {frame}: two hits {hit.frame - hits[i - 1].frame} frames apart");

            // The pitch is the phrase's step (whole semitones, 2 or more apart) times the streak's rise (under one).
            float semitones = 12f * MathF.Log2(hit.pitch);
            int offset = Array.FindLastIndex(GameAudio.PhraseSemitones, p => p <= semitones + 1e-3f);
            float rise = semitones - GameAudio.PhraseSemitones[offset];
            Assert.InRange(rise, -1e-3f, GameAudio.StreakRiseSemitones + 1e-3f);
            Assert.True(rise >= previousRise - 1e-4f, $"frame {frame}: the streak's rise fell from {previousRise} to {rise}");
            // Note by note round the figure, from its start again once a line was completed or the stream paused.
            bool restart = i > 0 && (lineFrames.Any(l => l >= hits[i - 1].frame && l < hit.frame)
                || (hit.frame - hits[i - 1].frame) * Dt > GameAudio.PhraseGapSeconds);
            int expected = i == 0 || restart ? 0 : (previousOffset + 1) % GameAudio.PhraseSemitones.Length;
            Assert.Equal(expected, offset);
            if (offset == 0) Assert.True(hit.volume >= GameAudio.HitVolume - 1e-4f);
            else Assert.True(hit.volume <= GameAudio.OffBeatHitScale + 1e-4f);
            (previousRise, previousOffset) = (rise, offset);
            offsets.Add(offset);

            // At most three hit notes sound at once: a note still ringing (0.45 s at its speed) that no stop ended.
            int sounding = hits.Take(i).Count(p => p.frame + 0.45f / p.pitch / Dt > hit.frame
                && !heard.Any(e => e.kind == AudioEventKind.Stop && e.voice == p.voice && e.frame >= p.frame && e.frame <= hit.frame));
            Assert.True(sounding < GameAudio.HitVoices, $"frame {frame}: {sounding + 1} hits sound at once");
        }
        Assert.Equal(GameAudio.PhraseSemitones.Length, offsets.Count);
        Assert.Contains(hits, h => h.clip == "Hit5");

        int activations = level.Zip(level.Skip(1)).Count(p => !p.First.ultimate && p.Second.ultimate);
        Assert.Equal(1, activations);
        Assert.Single(Plays("UltimateStart"));
        AudioEvent loop = Assert.Single(Plays("UltimateLoop"));
        Assert.True(loop.loop);
        Assert.Contains(heard, e => e.kind == AudioEventKind.Stop && e.clip == "UltimateLoop" && e.frame > loop.frame);

        Assert.Equal(Sections, Plays("LineComplete").Select(e => e.frame).Distinct().Count());
        Assert.Empty(Plays("Miss"));
        Assert.Equal(3, Plays("StarPop").Count);
        Assert.Single(Plays("MenuClick"));
    }

    [Fact]
    public void ARunWithEveryCubeMissedPlaysMissesAndNoHit()
    {
        Boot();
        PlayOneLevel(new AutoplayBot(1f, 1, "Glacier"));
        Assert.Equal(0, menu.played[^1].result.cubesCollected);

        List<AudioEvent> misses = Plays("Miss");
        Assert.Equal(level.Where(f => f.missed > 0).Select(f => f.frame), misses.Select(m => m.frame));
        // The first miss counts (full volume); immunity and the refilled miss buffer absorb some of the next ones.
        Assert.Equal(1f, misses[0].volume, 4);
        Assert.Contains(misses, m => Math.Abs(m.volume - GameAudio.AbsorbedMissVolume) < 1e-4f);
        Assert.Empty(Plays(IsHit));
        Assert.Empty(Plays("UltimateStart"));
        Assert.Empty(Plays("StarPop"));
    }

    [Theory]
    [InlineData("City")]
    [InlineData("Dunes")]
    [InlineData("Glacier")]
    public void EachSceneStartsItsMusicWithItsLevelAndLoopsIt(string scene)
    {
        Boot();
        // A level of the default length, played without a miss, outlasts the longest loop.
        GameController.config.sectionCount = new Config().sectionCount;
        AudioEvent backdrop = Assert.Single(Plays("City"));
        Input.inputSource = new AutoplayBot(0f, 1, scene);
        Assert.True(RunUntil(() => menu.gc is { playing: true }, 600), "no level started");
        int start = Time.frameCount;

        AudioEvent music = Plays(scene).Last();
        Assert.Equal((AudioGroup.Music, true), (music.group, music.loop));
        Assert.InRange(music.frame, start - 2, start);
        Run((int)(LongestMusicSeconds / Dt));
        Assert.True(menu.gc!.playing);

        // The backdrop faded out over the cross-fade; the level's loop runs on past its length at the settings' volume.
        AudioEvent stopped = Assert.Single(heard, e => e.kind == AudioEventKind.Stop && e.voice == backdrop.voice && e.clip == "City" && e.frame >= music.frame);
        Assert.InRange(stopped.frame - music.frame, GameAudio.CrossFadeSeconds / Dt - 2, GameAudio.CrossFadeSeconds / Dt + 2);
        Assert.DoesNotContain(heard, e => e.kind == AudioEventKind.Stop && e.voice == music.voice && e.clip == scene && e.frame > music.frame);
        Assert.Equal(SettingsDB.DefaultMusicVolume, heard.Last(e => e.voice == music.voice).volume, 4);
    }

    [Fact]
    public void TheVolumesOfTheSettingsFileApplyAtStart()
    {
        File.WriteAllText(Path.Combine(tempDir, SettingsDB.FileName), """{"currentLocale": "en", "musicVolume": 0.25, "effectsVolume": 0.5}""");
        Boot();
        Assert.Equal((0.25f, 0.5f), (AudioMixer.music.volume, AudioMixer.effects.volume));
        Run(60);
        AudioEvent music = Plays("City").Single();
        Assert.Equal(0.25f, heard.Last(e => e.voice == music.voice).volume, 4);
    }

    [Fact]
    public void LosingTheFocusSilencesEverythingUntilItComesBack()
    {
        Boot();
        Run(60);
        int voice = Plays("City").Single().voice;
        float Music() => heard.Last(e => e.voice == voice).volume;
        try
        {
            AudioMixer.focused = false;
            Run(1);
            Assert.Equal(0f, Music());
            GameAudio.Click();
            Assert.Equal(0f, AudioSystem.recorder![^1].volume);

            AudioMixer.focused = true;
            Run(1);
            Assert.Equal(SettingsDB.DefaultMusicVolume, Music(), 4);
        }
        finally
        {
            AudioMixer.focused = true;
        }
    }

    [Fact]
    public void TheGamesSoundsAllocateNothingPerFrame()
    {
        Boot();
        Input.inputSource = new AutoplayBot(0.3f, 3, "Dunes");
        Assert.True(RunUntil(() => menu.gc is { playing: true }, 600), "no level started");
        Run(600);
        // Ticked by hand between frames, so only its own work is measured.
        GameAudio audio = menu.audio!;
        audio.enabled = false;
        long allocated = 0;
        int plays = AudioSystem.recorder!.totalPlays;
        for (int i = 0; i < 1200; i++)
        {
            EngineLoop.RunFrame(Dt);
            long before = GC.GetAllocatedBytesForCurrentThread();
            audio.Tick();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(menu.gc!.playing);
        Assert.True(AudioSystem.recorder.totalPlays - plays > 50, "too few sounds to measure");
        Assert.Equal(0, allocated);
    }
}
