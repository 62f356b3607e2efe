namespace Glowlane.Engine.UI;

/// <summary>
/// Places its children left to right and starts a new line when the next child does not fit in
/// the width left inside the padding. Lines are <see cref="lineSpacing"/> apart; each line is
/// aligned horizontally by <see cref="LayoutGroup.childAlignment"/>, the children in a line and the
/// block of lines vertically. Children keep their sizes unless the group controls them (then they
/// get their preferred sizes).
/// </summary>
public sealed class FlowLayoutGroup : LayoutGroup
{
    /// <summary>Space between neighbours in a line.</summary>
    public float spacing;
    /// <summary>Space between lines.</summary>
    public float lineSpacing;
    public bool childControlWidth, childControlHeight;

    float Size(RectTransform child, RectTransform self, int axis)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        UiLayout.ChildSizes(child, self, axis, control, false, out _, out float pref, out _);
        return pref;
    }

    protected override void ComputeTotals(RectTransform self, int axis, out float min, out float preferred, out float flexible)
    {
        flexible = 0f;
        var kids = self.children;
        if (axis == 0)
        {
            // At least the widest child; at best everything on one line.
            float widest = 0f, line = 0f;
            int n = 0;
            for (int i = 0; i < kids.Count; i++)
            {
                RectTransform? c = UiLayout.LayoutChild(kids[i]);
                if (c == null) continue;
                float w = Size(c, self, 0);
                widest = MathF.Max(widest, w);
                line += (n++ > 0 ? spacing : 0f) + w;
            }
            min = widest + padding.horizontal;
            preferred = line + padding.horizontal;
            return;
        }
        min = preferred = BlockHeight(self, self.layoutSize.x) + padding.vertical;
    }

    float BlockHeight(RectTransform self, float width)
    {
        float total = 0f;
        int lines = 0;
        for (int start = 0; NextLine(self, width, start, true, out int end, out _, out float height); start = end)
            total += (lines++ > 0 ? lineSpacing : 0f) + height;
        return total;
    }

    /// <summary>The children from index <paramref name="start"/> that share a line; false when none are left.</summary>
    bool NextLine(RectTransform self, float width, int start, bool heights, out int end, out float lineWidth, out float lineHeight)
    {
        var kids = self.children;
        float inner = width - padding.horizontal;
        lineWidth = lineHeight = 0f;
        int n = 0;
        end = start;
        for (; end < kids.Count; end++)
        {
            RectTransform? c = UiLayout.LayoutChild(kids[end]);
            if (c == null) continue;
            float w = Size(c, self, 0);
            if (n > 0 && lineWidth + spacing + w > inner) break;
            lineWidth += (n++ > 0 ? spacing : 0f) + w;
            // Heights are read only on the vertical pass, when the widths they may depend on are final.
            if (heights) lineHeight = MathF.Max(lineHeight, Size(c, self, 1));
        }
        return n > 0;
    }

    internal override void SetChildren(RectTransform self, float size, int axis)
    {
        var kids = self.children;
        float width = self.layoutSize.x;
        float y = axis == 1 ? StartOffset(1, size, BlockHeight(self, width)) : 0f;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        for (int start = 0; NextLine(self, width, start, axis == 1, out int end, out float lineWidth, out float lineHeight); start = end)
        {
            float x = StartOffset(0, width, lineWidth);
            for (int i = start; i < end; i++)
            {
                RectTransform? c = UiLayout.LayoutChild(kids[i]);
                if (c == null) continue;
                float s = Size(c, self, axis);
                if (axis == 0)
                {
                    UiLayout.SetChild(c, self, 0, x, s, control);
                    x += s + spacing;
                }
                else UiLayout.SetChild(c, self, 1, y + (lineHeight - s) * Alignment(1), s, control);
            }
            if (axis == 1) y += lineHeight + lineSpacing;
        }
    }
}
