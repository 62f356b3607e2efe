namespace Glowlane.Engine;

/// <summary>
/// The engine's software mix: every voice resampled (linear, by clip rate × pitch) into a stereo bus at
/// <see cref="Rate"/>, scaled by <see cref="Headroom"/>, through the <see cref="MasterLimiter"/>, rounded to 16-bit.
/// <see cref="AudioSystem"/> keeps it in step with its voices and renders the frame's samples (unscaled time ×
/// <see cref="Rate"/>) when the backend plays them or a <see cref="MixRecording"/> runs; otherwise it only moves
/// the voices on. Volume changes ramp over the block that follows; a stopped or replaced voice fades out over
/// <see cref="ReleaseFrames"/> instead of cutting off. Fixed pools and buffers: nothing allocates.
/// </summary>
public sealed class AudioMix
{
    public const int Rate = 44100;
    /// <summary>The bus's gain before the limiter: room for a few full-scale sounds at once before it has to work.</summary>
    public const float Headroom = 0.7f;
    /// <summary>A stopped voice's fade-out (about 6 ms), so cutting a sound does not click.</summary>
    public const int ReleaseFrames = 256;
    const int Tails = 8;
    /// <summary>Frames rendered per pass; a longer frame renders in several.</summary>
    public const int BlockFrames = 2048;

    sealed class Voice
    {
        public AudioClip? clip;
        public double position, step;
        public float gain, target;
        public bool loop;
        /// <summary>Frames of fade-out left for a tail; 0 for a playing voice.</summary>
        public int releaseLeft;

        public bool active => clip != null;

        public void CopyFrom(Voice v)
        {
            clip = v.clip;
            position = v.position;
            step = v.step;
            gain = v.gain;
            target = v.target;
            loop = v.loop;
        }
    }

    readonly Voice[] voices = new Voice[AudioSystem.MaxVoices], tails = new Voice[Tails];
    readonly float[] left = new float[BlockFrames], right = new float[BlockFrames];
    readonly short[] pcm = new short[2 * BlockFrames];
    readonly MasterLimiter limiter = new(Rate);
    int nextTail;
    bool stale;

    public AudioMix()
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
        for (int i = 0; i < tails.Length; i++) tails[i] = new Voice();
    }

    /// <summary>The limiter's deepest gain since the last call (1: it did not act); for measurements.</summary>
    public float TakeMinimumGain() => limiter.TakeMinimumGain();

    internal void Play(int slot, AudioClip clip, in AudioVoiceSettings s)
    {
        Stop(slot);
        Voice v = voices[slot];
        v.clip = clip;
        v.position = 0;
        v.loop = s.loop;
        v.gain = v.target = s.volume;
        v.step = StepOf(clip, s.pitch);
    }

    internal void Change(int slot, in AudioVoiceSettings s)
    {
        Voice v = voices[slot];
        if (!v.active) return;
        v.target = s.volume;
        v.step = StepOf(v.clip!, s.pitch);
    }

    /// <summary>The voice ends: it goes on as a tail that fades out.</summary>
    internal void Stop(int slot)
    {
        Voice v = voices[slot];
        if (!v.active) return;
        if (v.gain > 0f || v.target > 0f)
        {
            Voice tail = tails[nextTail];
            nextTail = (nextTail + 1) % Tails;
            tail.CopyFrom(v);
            tail.releaseLeft = ReleaseFrames;
        }
        v.clip = null;
    }

    internal void Forget(AudioClip clip)
    {
        foreach (Voice v in voices) if (v.clip == clip) v.clip = null;
        foreach (Voice v in tails) if (v.clip == clip) v.clip = null;
    }

    internal void Clear()
    {
        foreach (Voice v in voices) v.clip = null;
        foreach (Voice v in tails) v.clip = null;
        limiter.Reset();
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> without making sound.</summary>
    internal void Skip(int frames)
    {
        foreach (Voice v in voices)
        {
            if (!v.active) continue;
            v.gain = v.target;
            v.position += v.step * frames;
            int length = v.clip!.samples;
            if (v.position < length) continue;
            if (v.loop) v.position %= length;
            else v.clip = null;
        }
        foreach (Voice v in tails) v.clip = null;
        stale = true;
    }

    /// <summary>Renders <paramref name="frames"/> frames, handing each block (interleaved stereo) to <paramref name="sink"/>.</summary>
    internal void Render<TSink>(int frames, ref TSink sink) where TSink : struct, IMixSink
    {
        if (stale)
        {
            // What the limiter held from before a silent stretch is not sound any more.
            limiter.Reset();
            stale = false;
        }
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            frames -= n;
            Span<float> l = left.AsSpan(0, n), r = right.AsSpan(0, n);
            l.Clear();
            r.Clear();
            foreach (Voice v in voices) if (v.active) MixVoice(v, l, r, n);
            foreach (Voice v in tails) if (v.active) MixVoice(v, l, r, n);
            for (int i = 0; i < n; i++)
            {
                l[i] *= Headroom;
                r[i] *= Headroom;
            }
            limiter.Process(l, r);
            Span<short> out16 = pcm.AsSpan(0, 2 * n);
            for (int i = 0; i < n; i++)
            {
                out16[2 * i] = (short)MathF.Round(l[i] * 32767f);
                out16[2 * i + 1] = (short)MathF.Round(r[i] * 32767f);
            }
            sink.Mixed(out16);
        }
    }

    static void MixVoice(Voice v, Span<float> l, Span<float> r, int n)
    {
        AudioClip clip = v.clip!;
        ReadOnlySpan<short> data = clip.data;
        int length = clip.samples, channels = clip.channels;
        double pos = v.position, step = v.step;
        float from = v.gain * (1f / 32768f), to = v.target * (1f / 32768f);
        int count = n, release = v.releaseLeft;
        if (release > 0)
        {
            // A tail ramps from where it was to silence over what is left of its release.
            count = Math.Min(n, release);
            to = from * (release - count) / release;
            v.releaseLeft = release - count;
        }
        float slope = (to - from) / count;
        for (int i = 0; i < count; i++)
        {
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= length) i1 = v.loop ? 0 : i0;
            float frac = (float)(pos - i0), g = from + slope * (i + 1);
            if (channels == 1)
            {
                float s = (data[i0] + (data[i1] - data[i0]) * frac) * g;
                l[i] += s;
                r[i] += s;
            }
            else
            {
                l[i] += (data[2 * i0] + (data[2 * i1] - data[2 * i0]) * frac) * g;
                r[i] += (data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * frac) * g;
            }
            pos += step;
            if (pos >= length)
            {
                if (!v.loop)
                {
                    v.clip = null;
                    return;
                }
                pos -= length;
            }
        }
        v.position = pos;
        v.gain = release > 0 ? v.gain * (release - count) / release : v.target;
        if (release > 0 && v.releaseLeft == 0) v.clip = null;
    }

    static double StepOf(AudioClip clip, float pitch) => (double)clip.frequency / Rate * pitch;
}

/// <summary>Takes the mix's blocks of interleaved 16-bit stereo frames.</summary>
internal interface IMixSink
{
    void Mixed(ReadOnlySpan<short> frames);
}
