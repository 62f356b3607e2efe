using System.Collections;

public static partial class EngineExtensions
{
    static readonly List<Behaviour> behaviourBuffer = new(16);

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time in a routine of the
    /// behaviour, or at once (returning null) when the delay is not positive.
    /// </summary>
    public static Routine? ExecuteWithDelay(this Behaviour behaviour, float delay, Action action)
    {
        if (delay <= 0f)
        {
            action();
            return null;
        }
        return behaviour.StartRoutine(DelayRoutine(delay, action));
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then runs <paramref name="action"/>.</summary>
    public static IEnumerator DelayRoutine(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    /// <summary>Runs a routine made by <paramref name="factory"/> while <paramref name="cell"/> is true (a fresh one each time it turns true).</summary>
    public static IDisposable RunRoutineWhile(this Behaviour behaviour, Func<IEnumerator> factory, ICell<bool> cell) =>
        cell.Bind(new RoutineWhile(behaviour, factory), static (r, on) => r.Set(on));

    sealed class RoutineWhile(Behaviour owner, Func<IEnumerator> factory)
    {
        Routine? current;

        public void Set(bool on)
        {
            if (on) current = owner.StartRoutine(factory());
            else if (current != null)
            {
                owner.StopRoutine(current);
                current = null;
            }
        }
    }

    /// <summary>Stops every routine of every behaviour on the object and below it, inactive ones included.</summary>
    public static void StopAllRoutinesRecursively(this GameObject go)
    {
        go.GetComponentsInChildren(behaviourBuffer, includeInactive: true);
        for (int i = 0; i < behaviourBuffer.Count; i++) behaviourBuffer[i].StopAllRoutines();
        behaviourBuffer.Clear();
    }
}
