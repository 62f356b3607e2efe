/// <summary>
/// Checks the helpers that switch objects on and off: the guarded setter, called through both the
/// object and its transform, and the binding that copies a bool cell into the active flag until its
/// handle is disposed.
/// </summary>
public sealed class ActivationTests : GameTest
{
    public enum Target { Alive, Destroyed }

    [Theory]
    // A matching own flag is left alone even under an inactive parent (activeInHierarchy is false there).
    [InlineData(Target.Alive, true, true, false, true)]
    [InlineData(Target.Alive, false, true, true, true)]
    [InlineData(Target.Alive, true, false, true, false)]
    [InlineData(Target.Alive, true, true, true, true)]
    [InlineData(Target.Destroyed, false, true, true, false)]
    public void SetActiveSafeChangesOnlyALiveDifferingFlag(Target target, bool startActive, bool request, bool parentActive, bool expectedSelf)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("child");
        go.transform.SetParent(parent.transform, false);
        go.SetActive(startActive);
        parent.SetActive(parentActive);
        // Destruction comes last, so the request for true meets a dead object whose own flag must
        // still read false.
        if (target == Target.Destroyed) EngineObject.DestroyImmediate(go);

        go.SetActiveSafe(request);
        // The transform overload runs on the result of the first call, so it must leave an already
        // matching flag alone.
        go.transform.SetActiveSafe(request);

        Assert.Equal(expectedSelf, go.activeSelf);
    }

    [Fact]
    public void NullTargetsAreIgnored()
    {
        Assert.Null(Record.Exception(() => ((GameObject?)null).SetActiveSafe(true)));
        Assert.Null(Record.Exception(() => ((Component?)null).SetActiveSafe(false)));
    }

    [Fact]
    public void ActivationFollowsTheCellUntilDisconnected()
    {
        var go = new GameObject("bound");
        var shown = new Cell<bool>(false);
        IDisposable c = go.transform.SetActive(shown);
        Assert.False(go.activeSelf);

        shown.Value = true;
        Assert.True(go.activeSelf);

        // Once disposed, the binding must miss the change to false, so the object keeps its last
        // value, true.
        c.Dispose();
        shown.Value = false;
        Assert.True(go.activeSelf);
    }
}
