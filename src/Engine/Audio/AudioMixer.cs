namespace Glowlane.Engine;

/// <summary>The mixer group a source plays through.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>One group of the mixer: a volume and a mute over every voice playing through it.</summary>
public sealed class AudioMixerGroup
{
    float gain = 1f;

    internal AudioMixerGroup(AudioGroup group) { this.group = group; }

    public AudioGroup group { get; }

    /// <summary>0 to 1 (clamped); 1 at start.</summary>
    public float volume
    {
        get => gain;
        set => gain = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool mute { get; set; }

    internal float level => mute ? 0f : gain;

    internal void Reset()
    {
        gain = 1f;
        mute = false;
    }
}

/// <summary>
/// The mix: groups "Music" and "Effects" under a master volume and a master mute. A voice is heard at
/// source volume × one-shot scale × group volume × master volume (0 when a group or the master is muted,
/// or no <see cref="AudioListener"/> is enabled). Changes reach playing voices in the next frame.
/// A runtime reset restores the defaults (everything at 1, nothing muted).
/// </summary>
public static class AudioMixer
{
    static readonly AudioMixerGroup musicGroup = new(AudioGroup.Music), effectsGroup = new(AudioGroup.Effects);
    static float master = 1f;
    static bool masterMute, hasFocus = true;

    public static AudioMixerGroup music => Checked(musicGroup);
    public static AudioMixerGroup effects => Checked(effectsGroup);

    public static AudioMixerGroup Group(AudioGroup group) => group == AudioGroup.Music ? music : effects;

    /// <summary>0 to 1 (clamped); 1 at start.</summary>
    public static float masterVolume
    {
        get { AudioSystem.CheckRuntime(); return master; }
        set { AudioSystem.CheckRuntime(); master = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    }

    /// <summary>Silences everything (the game's --mute) while voices keep running.</summary>
    public static bool mute
    {
        get { AudioSystem.CheckRuntime(); return masterMute; }
        set { AudioSystem.CheckRuntime(); masterMute = value; }
    }

    /// <summary>
    /// Whether the game has the input focus (the window polls it every frame; tests set it). Out of focus everything
    /// is silent, apart from <see cref="mute"/>, so regaining the focus does not undo --mute.
    /// </summary>
    public static bool focused
    {
        get { AudioSystem.CheckRuntime(); return hasFocus; }
        set { AudioSystem.CheckRuntime(); hasFocus = value; }
    }

    /// <summary>What the master and the group let through, 0 to 1.</summary>
    internal static float Level(AudioGroup group) =>
        masterMute || !hasFocus ? 0f : master * (group == AudioGroup.Music ? musicGroup : effectsGroup).level;

    internal static void Reset()
    {
        musicGroup.Reset();
        effectsGroup.Reset();
        master = 1f;
        masterMute = false;
        hasFocus = true;
    }

    static AudioMixerGroup Checked(AudioMixerGroup g)
    {
        AudioSystem.CheckRuntime();
        return g;
    }
}
