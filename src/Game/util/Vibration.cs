/// <summary>Haptic pulses through the platform's vibrator; a platform host installs its own in <see cref="device"/>.</summary>
public static class Vibration
{
    public static IVibrator device = new SilentVibrator();

    public static bool hasVibrator => device.hasVibrator;

    public static void Vibrate(long milliseconds) => device.Vibrate(milliseconds);

    public static void Cancel() => device.Cancel();
}
