/// <summary>Haptic pulses: at most one per frame, and on unbroken runs of requests only every third frame.</summary>
public partial class GameController
{
    [NonSerialized] public bool needVib;
    /// <summary>Duration of the pending pulse in milliseconds; the last request of a frame wins.</summary>
    [NonSerialized] public int vibRequested;
    [NonSerialized] public int vibFrame;
    [NonSerialized] public int vibFrameDelay;

    public void UpdateVibration()
    {
        if (!needVib)
        {
            vibFrame = 0;
            return;
        }
        if (vibFrameDelay > 0)
        {
            vibFrameDelay--;
            return;
        }
        vibFrame++;
        if (vibFrame % 3 == 1) Vibration.Vibrate(vibRequested);
        needVib = false;
    }

    /// <summary>Asks for a pulse of <paramref name="power"/> ms; <paramref name="force"/> restarts the frame count with a two-frame delay.</summary>
    public void RequestVibrate(int power, bool force)
    {
        vibRequested = power;
        needVib = true;
        if (!force) return;
        vibFrame = 0;
        vibFrameDelay = 2;
    }
}
