/// <summary>Turns its object about the vertical axis.</summary>
public sealed class DemoSpin : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update() =>
        transform.localRotation = transform.localRotation * Quaternion.AngleAxis(degreesPerSecond * Time.deltaTime, Vector3.up);
}
