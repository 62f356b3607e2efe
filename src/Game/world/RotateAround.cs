/// <summary>Spins its object by a fixed step about its own axes every frame, whatever the frame time.</summary>
public sealed class RotateAround : Behaviour
{
    /// <summary>Degrees per frame about the local X, Y and Z axes.</summary>
    public Vector3 eulerRotationSpeed;

    [NonSerialized] public Transform tr = null!;

    protected override void Awake() => tr = transform;

    protected override void Update() => tr.localRotation = tr.localRotation * Quaternion.Euler(eulerRotationSpeed);
}
