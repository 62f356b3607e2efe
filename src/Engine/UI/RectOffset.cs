namespace Glowlane.Engine.UI;

/// <summary>Space kept inside a rectangle's edges, in canvas units.</summary>
[Serializable]
public struct RectOffset
{
    public float left, right, top, bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}
