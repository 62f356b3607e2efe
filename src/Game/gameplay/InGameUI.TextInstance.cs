using Glowlane.Engine.UI;

public partial class InGameUI
{
    /// <summary>A floating text of the display: its label, its rectangle, how long it lives and how it drifts.</summary>
    public struct TextInstance
    {
        public Text text;
        public RectTransform rectTransform;
        public float lifeTime;
        public Vector2 moveVector;
    }
}
