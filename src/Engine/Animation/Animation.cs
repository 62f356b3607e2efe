namespace Glowlane.Engine;

/// <summary>Clips held by name, one playing at a time, its time running with game time.</summary>
public sealed class Animation : Behaviour
{
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    /// <summary>The clip playing, or null.</summary>
    public AnimationClip? playing { get; private set; }
    public string? playingName { get; private set; }
    /// <summary>Seconds into the clip playing.</summary>
    public float time { get; private set; }
    public bool isPlaying => playing != null;
    public int clipCount => clips.Count;

    /// <summary>Holds <paramref name="clip"/> under <paramref name="name"/>, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[name] = clip;
        if (playingName == name) playing = clip;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>Plays the clip named <paramref name="name"/> from its start; false when there is none.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out AnimationClip? clip)) return false;
        playing = clip;
        playingName = name;
        time = 0f;
        return true;
    }

    public void Stop()
    {
        playing = null;
        playingName = null;
        time = 0f;
    }

    protected internal override void Update()
    {
        if (playing == null) return;
        time += Time.deltaTime;
        if (time < playing.length) return;
        if (playing.loop && playing.length > 0f) time %= playing.length;
        else Stop();
    }
}
