public static partial class EngineExtensions
{
    /// <summary>Least speed taken as standing still: a body at rest gets this much speed along its forward axis first.</summary>
    const float RestingSpeed = 0.0001f;

    /// <summary>Sets the body's speed to <paramref name="magnitude"/> in the direction it moves (its forward axis when it stands still), as one instant velocity change.</summary>
    public static void SetVelocityMagnitude(this Rigidbody body, float magnitude)
    {
        Vector3 v = body.velocity;
        Vector3 direction = (v == Vector3.zero ? body.transform.forward * RestingSpeed : v).normalized;
        // Measured against the real speed, so that a body at rest ends at exactly the speed asked for.
        body.AddForce(direction * (magnitude - v.magnitude), ForceMode.VelocityChange);
    }

    /// <summary>
    /// Brakes the body: true once its speed is below <paramref name="velocityLimit"/>; otherwise applies a force of
    /// <paramref name="breakForcePower"/> against its motion for the next step and returns false.
    /// </summary>
    public static bool StopObject(this Rigidbody body, float breakForcePower, float velocityLimit)
    {
        Vector3 v = body.velocity;
        if (v.magnitude < velocityLimit) return true;
        body.AddForce(-v.normalized * breakForcePower, ForceMode.Force);
        return false;
    }

    /// <summary>Plays <paramref name="clip"/> on the object's animation component (added when missing) under the name "default".</summary>
    public static void PlaySimpleAnimation(this GameObject go, AnimationClip clip)
    {
        Animation animation = go.GetComponent<Animation>() ?? go.AddComponent<Animation>();
        animation.AddClip(clip, "default");
        animation.Play("default");
    }

    public static void PlaySimpleAnimation(this Component c, AnimationClip clip) => c.gameObject.PlaySimpleAnimation(clip);

    /// <summary>
    /// Speed uniform in [0.8, 1.2] and the current state of layer 0 replayed from a normalised time uniform in [0, 2),
    /// so that a crowd of equal animators does not move in step.
    /// </summary>
    public static void RestartCurrentStateWIthRandomSpeedAndShift(this Animator animator)
    {
        SeededRandom random = SeededRandom.shared;
        animator.speed = random.Range(0.8f, 1.2f);
        animator.Play(animator.GetCurrentAnimatorStateInfo(0).fullPathHash, -1, random.Range(0f, 2f));
    }
}
