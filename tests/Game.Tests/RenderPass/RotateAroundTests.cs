public sealed class RotateAroundTests : GameTest
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    public void TurnsByItsStepAboutItsOwnAxesEveryFrameWhateverTheFrameTime(float dt)
    {
        var go = new GameObject("Spinner");
        go.transform.localRotation = Quaternion.Euler(90f, 0f, 0f); // tilted, so its own Y is not the world's
        go.AddComponent<RotateAround>().eulerRotationSpeed = new Vector3(0f, 90f, 0f);
        Transform t = go.transform;
        (Vector3 up, Vector3 right, Vector3 forward) = (t.up, t.right, t.forward);
        Frames(1, dt);
        Near.Equal(up, t.up); // turning about its own Y leaves that axis in place
        Near.Equal(right, t.forward);
        Frames(1, dt);
        Near.Equal(-forward, t.forward);
        Frames(2, dt);
        Near.Equal(forward, t.forward);
    }
}
