namespace Glowlane.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> acts on a body.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (mass counts), acting over the next frame.</summary>
    Force,
    /// <summary>A continuous acceleration (mass ignored), acting over the next frame.</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass counts).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A body that moves by its velocity: forces collect during a frame and act over the frame's game time, then the
/// position follows the velocity. No collisions and no gravity: the game's few moving props need only that.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public Vector3 velocity;
    public float mass = 1f;
    /// <summary>Share of the velocity lost per second (0: none).</summary>
    public float drag;

    Vector3 pendingAcceleration;

    /// <summary>Applies <paramref name="force"/> as <paramref name="mode"/> says; instant modes change the velocity at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float inverseMass = mass > 0f ? 1f / mass : 0f;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force * inverseMass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force * inverseMass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>The forces collected so far, as the acceleration they give over the next step.</summary>
    public Vector3 pendingAccelerationForStep => pendingAcceleration;

    /// <summary>One step of <paramref name="dt"/> seconds: collected forces act, drag slows, the position follows.</summary>
    public void Step(float dt)
    {
        velocity += pendingAcceleration * dt;
        pendingAcceleration = Vector3.zero;
        if (drag > 0f) velocity *= MathF.Max(0f, 1f - drag * dt);
        transform.position += velocity * dt;
    }

    protected internal override void Update() => Step(Time.deltaTime);
}
