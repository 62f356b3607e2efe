namespace Glowlane.Engine;

/// <summary>A timed motion by name and length; what it moves is up to the component that plays it.</summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>Length in seconds.</summary>
    public float length = 1f;
    public bool loop;
}
