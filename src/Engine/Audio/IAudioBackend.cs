namespace Glowlane.Engine;

/// <summary>How a voice sounds: its volume after the mix (0 to 1), pitch, looping and group.</summary>
public readonly record struct AudioVoiceSettings(float volume, float pitch, bool loop, AudioGroup group);

/// <summary>
/// What turns the engine's voices into sound: the desktop audio device (which plays the engine's
/// <see cref="AudioMix"/>), or the headless <see cref="AudioRecorder"/>. Voices are slots 0 to <see cref="AudioSystem.MaxVoices"/> − 1; the engine
/// keeps time and decides when a voice ends, so a backend never reports back. Starting a voice on a slot
/// that is still sounding replaces what it played. The voice calls are there for backends that follow the voices
/// themselves (the recorder); one that plays the engine's mix leaves them as they are, empty. Calls come on the main
/// thread and must not allocate once a clip has been played before.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> on slot <paramref name="voice"/>.</summary>
    void Play(int voice, AudioClip clip, in AudioVoiceSettings settings) { }

    /// <summary>The volume or pitch of a sounding voice changed.</summary>
    void Change(int voice, in AudioVoiceSettings settings) { }

    /// <summary>Silences the voice at once.</summary>
    void Stop(int voice) { }

    /// <summary>The clip was destroyed and no voice plays it any more: drop what was made from it.</summary>
    void Forget(AudioClip clip) { }

    /// <summary>True when the backend plays the engine's mix: the frame pass then renders what <see cref="MixFramesWanted"/> asks for.</summary>
    bool playsMix { get; }

    /// <summary>
    /// How many frames of the mix the backend takes now (asked again after each delivery, a few times a frame at most);
    /// 0 when it is full. A backend that plays the mix paces it by its device's clock instead of the engine's.
    /// </summary>
    int MixFramesWanted();

    /// <summary>
    /// Mixed output, in blocks of interleaved 16-bit stereo frames at <see cref="AudioMix.Rate"/>, before
    /// <see cref="Update"/>: what <see cref="MixFramesWanted"/> asked for, or, while a <see cref="MixRecording"/> runs
    /// under a backend that does not play the mix, the frame's share of it.
    /// </summary>
    void Mixed(ReadOnlySpan<short> frames);

    /// <summary>Once per frame, after the voices were updated and the mix rendered (streams refill here).</summary>
    void Update();
}
