using Glowlane.Engine;

namespace Glowlane.App;

/// <summary><c>--record-audio FILE</c>: the engine's mix of the whole run goes to a WAV file, with a line of its figures at the end.</summary>
internal static class AudioRecordingOption
{
    /// <summary>Starts the recording when asked; a path that cannot be written is the user's error.</summary>
    public static MixRecording? Start(AppOptions o)
    {
        if (o.recordAudio == null) return null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(o.recordAudio));
            if (dir != null) Directory.CreateDirectory(dir);
            return AudioSystem.RecordMix(o.recordAudio);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"--record-audio: cannot write {o.recordAudio}: {e.Message}", e);
        }
    }

    /// <summary>Puts the file in place and prints its length, peak, loudness and clipped samples.</summary>
    public static void Finish(MixRecording? recording)
    {
        if (recording == null) return;
        recording.Dispose();
        if (recording.succeeded) Console.WriteLine(recording.Summary());
    }
}
