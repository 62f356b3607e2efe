/// <summary>Marks its object (its root, really) to survive every later scene load.</summary>
public sealed class DoNoDestroyOnLoad : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    // A scene file places template copies into its scene after their Awake, which undoes the mark;
    // Start still runs before the first scene switch can happen.
    protected override void Start() => DontDestroyOnLoad(gameObject);
}
