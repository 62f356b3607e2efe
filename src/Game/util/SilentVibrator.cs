/// <summary>The desktop's vibrator: there is no motor, so every pulse is dropped.</summary>
public sealed class SilentVibrator : IVibrator
{
    public bool hasVibrator => false;
    public void Vibrate(long milliseconds) { }
    public void Cancel() { }
}
