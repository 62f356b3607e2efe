using Glowlane.Engine.UI;

/// <summary>A scroll view that publishes how far it is scrolled as a cell.</summary>
public sealed class ReactiveScrollRect : Behaviour
{
    [NonSerialized] public readonly Cell<float> scrollPos = new(0f);

    public ScrollRect scroll => GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"'{gameObject.name}' has no scroll view");

    protected override void Update()
    {
        ScrollRect s = scroll;
        if (s.content == null) return;
        Vector2 p = s.content.anchoredPosition;
        scrollPos.Value = s.horizontal && !s.vertical ? p.x : p.y;
    }

    /// <summary>Anchors the content to the edge the view scrolls from and returns the view over it for list presenters.</summary>
    public ScrollViewPort CreateViewPort()
    {
        ScrollRect s = scroll;
        RectTransform content = s.content ?? throw new InvalidOperationException($"scroll view '{gameObject.name}' has no content");
        if (s.vertical)
        {
            content.anchorMin = new Vector2(0f, 1f);
            content.anchorMax = Vector2.one;
            content.pivot = new Vector2(0.5f, 1f);
            content.sizeDelta = new Vector2(0f, content.sizeDelta.y);
        }
        else
        {
            content.anchorMin = Vector2.zero;
            content.anchorMax = new Vector2(0f, 1f);
            content.pivot = new Vector2(0f, 0.5f);
            content.sizeDelta = new Vector2(content.sizeDelta.x, 0f);
        }
        return new ScrollViewPort(s, content, scrollPos);
    }
}

/// <summary>What a list presenter needs of a scroll view: its content and its scroll position.</summary>
public sealed record ScrollViewPort(ScrollRect scroll, RectTransform content, ICell<float> scrollPos);
