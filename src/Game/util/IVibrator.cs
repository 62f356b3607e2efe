/// <summary>The device's vibration motor.</summary>
public interface IVibrator
{
    bool hasVibrator { get; }
    void Vibrate(long milliseconds);
    void Cancel();
}
