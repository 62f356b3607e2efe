/// <summary>Holds a reference to the scene's visual setup for scenes authored with it; it draws nothing itself.</summary>
public sealed class HighwayInstanceRenderer : Behaviour
{
    public VisualSceneSetup? setup;
}
