/// <summary>The physics and animation helpers on the engine's small rigid body, animation and animator.</summary>
public sealed class MotionTests : GameTest
{
    /// <summary>
    /// With no facing given, the object keeps its initial rotation.
    /// </summary>
    static Rigidbody Body(Vector3 velocity, Quaternion? facing = null)
    {
        var go = new GameObject("body");
        if (facing is { } q) go.transform.rotation = q;
        var body = go.AddComponent<Rigidbody>();
        body.velocity = velocity;
        return body;
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 10f)]   // faster along the same line
    [InlineData(3f, 4f, 0f, 1f)]    // slower
    [InlineData(0f, 0f, -2f, 0f)]   // to a stop
    public void SetVelocityMagnitudeKeepsTheDirection(float x, float y, float z, float speed)
    {
        Rigidbody body = Body(new Vector3(x, y, z));
        // Taken before the call, which overwrites the velocity. For example (3, 4, 0) has speed 5,
        // so a request for 10 should give (6, 8, 0).
        Vector3 direction = body.velocity.normalized;
        body.SetVelocityMagnitude(speed);
        Assert.Equal(speed, body.velocity.magnitude, 4);
        // A stopped body has no direction to compare. Otherwise the dot product of two unit
        // vectors is 1 only when they point the same way.
        if (speed > 0f) Assert.Equal(1f, Vector3.Dot(body.velocity.normalized, direction), 4);
    }

    [Fact]
    public void ABodyAtRestStartsAlongItsForwardAxis()
    {
        // The quarter turn points forward along X, so a fallback to the world's Z axis would give
        // a dot product of 0 and fail.
        Rigidbody body = Body(Vector3.zero, Quaternion.Euler(0f, 90f, 0f));
        body.SetVelocityMagnitude(5f);
        Assert.Equal(5f, body.velocity.magnitude, 4);
        Assert.Equal(1f, Vector3.Dot(body.velocity.normalized, body.transform.forward), 4);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(8f)]
    public void StopObjectBrakesAgainstTheMotionInProportionToThePower(float power)
    {
        Rigidbody body = Body(new Vector3(0f, 0f, 6f));
        body.mass = 2f;
        Assert.False(body.StopObject(power, velocityLimit: 0.5f));
        // A continuous force: nothing changes until the step, then the speed falls by power / mass × dt.
        Assert.Equal(6f, body.velocity.z);
        body.Step(0.1f);
        // Power 2 on mass 2 gives 6 - 0.1 = 5.9, and power 8 gives 5.6.
        Assert.Equal(6f - power / 2f * 0.1f, body.velocity.z, 4);
        Assert.Equal(0f, body.velocity.x);
    }

    [Fact]
    public void StopObjectReportsABodyBelowTheLimitAsStoppedAndLeavesIt()
    {
        Rigidbody body = Body(new Vector3(0.1f, 0f, 0f));
        Assert.True(body.StopObject(100f, velocityLimit: 0.5f));
        // The step would reveal a force queued by the call, since a force changes the velocity
        // only here.
        body.Step(0.1f);
        Assert.Equal(0.1f, body.velocity.x, 5);
    }

    [Fact]
    public void BrakingEveryFrameEndsInAStop()
    {
        Rigidbody body = Body(new Vector3(4f, 0f, 3f));
        int frames = 0;
        // The brake is applied again before each frame because one call lasts for one step. The
        // cap of 600 ends the loop if the body never drops below the limit.
        while (!body.StopObject(10f, 0.2f) && frames < 600)
        {
            Frames(1);
            frames++;
        }
        // 5 units of speed at 10 per second: half a second, 30 frames.
        Assert.InRange(frames, 28, 31);
    }

    [Fact]
    public void PlaySimpleAnimationAddsTheComponentOnceAndPlaysDefault()
    {
        var go = new GameObject("lamp");
        var spin = new AnimationClip { name = "spin", length = 0.5f };
        go.PlaySimpleAnimation(spin);
        go.transform.PlaySimpleAnimation(new AnimationClip { name = "pulse", length = 1f });
        // The second call goes through the transform and must reuse the component, with its clip
        // replacing the first under the same name, hence one clip.
        Animation animation = Assert.Single(go.GetComponents<Animation>());
        Assert.Equal("default", animation.playingName);
        Assert.Equal("pulse", animation.playing!.name);
        Assert.Equal(1, animation.clipCount);
        // 70 frames at 60 a second last about 1.17 seconds, longer than the one-second clip.
        Frames(70);
        Assert.False(animation.isPlaying);
    }

    [Fact]
    public void RestartPicksSpeedAndShiftInTheirRangesAndKeepsTheState()
    {
        var animators = new List<Animator>();
        for (int i = 0; i < 200; i++)
        {
            Animator a = new GameObject("crowd " + i).AddComponent<Animator>();
            a.AddState(0, "Base Layer.Idle", 2f);
            a.AddState(0, "Base Layer.Wave", 1f);
            // Playing the second state makes the hash check below meaningful: a restart that
            // switched to Idle would fail it.
            a.Play(Animator.StringToHash("Base Layer.Wave"), 0, 0.3f);
            a.RestartCurrentStateWIthRandomSpeedAndShift();
            animators.Add(a);
        }
        Assert.All(animators, a =>
        {
            Assert.InRange(a.speed, 0.8f, 1.2f);
            AnimatorStateInfo s = a.GetCurrentAnimatorStateInfo(0);
            Assert.Equal(Animator.StringToHash("Base Layer.Wave"), s.fullPathHash);
            Assert.InRange(s.normalizedTime, 0f, 2f);
            // InRange accepts both ends, so this excludes exactly 2.
            Assert.True(s.normalizedTime < 2f);
        });
        // Spread out, not all alike.
        Assert.True(animators.Max(a => a.speed) - animators.Min(a => a.speed) > 0.3f);
        // The shift range is 2 wide and the speed range 0.4, so both checks ask the 200 animators
        // to cover over three quarters of the range.
        Assert.True(animators.Max(a => a.GetCurrentAnimatorStateInfo(0).normalizedTime) - animators.Min(a => a.GetCurrentAnimatorStateInfo(0).normalizedTime) > 1.5f);
    }
}
