namespace Glowlane.Engine;

/// <summary>A half line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.normalized;
    }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}
