namespace Glowlane.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it focuses it (it becomes the event system's selection) and
/// puts the caret under the pointer; typed characters go in at the caret, Backspace, Delete, Left,
/// Right, Home and End edit and move it. Enter ends the edit, Escape ends it and restores the text it
/// had when focused, a press elsewhere ends it. The text is shown by <see cref="textComponent"/>,
/// <see cref="placeholder"/> while it is empty.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    public enum ContentType
    {
        /// <summary>Any printable character.</summary>
        Standard,
        /// <summary>Digits, with a minus sign only in front.</summary>
        IntegerNumber,
        /// <summary>Digits and one decimal point, with a minus sign only in front.</summary>
        DecimalNumber,
    }

    /// <summary>Shows the text (and holds the caret).</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public Color caretColor = Color.white;
    /// <summary>Width of the caret in canvas units.</summary>
    public float caretWidth = 2f;
    /// <summary>Blinks per second; 0 keeps the caret steady.</summary>
    public float caretBlinkRate = 1f;
    [SerializeField] string storedText = "";

    /// <summary>Fired with the text after each change; listeners are run-time only.</summary>
    public UiEvent<string> onValueChanged { get; } = new();
    /// <summary>Fired with the text when an edit ends (Enter, Escape, focus lost).</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    int caret;
    string textAtFocus = "";
    Image? caretImage;
    float blinkStart;

    public bool isFocused { get; private set; }

    /// <summary>The text; setting it keeps only the characters the content type and the limit allow.</summary>
    public string text
    {
        get => storedText;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Characters before the caret.</summary>
    public int caretPosition
    {
        get => Math.Min(caret, storedText.Length);
        set
        {
            caret = Mathf.Clamp(value, 0, storedText.Length);
            ShowCaret();
        }
    }

    /// <summary>Focuses the field (through the event system when there is one).</summary>
    public void ActivateInputField()
    {
        if (EventSystem.current is { } es) es.SetSelectedGameObject(gameObject);
        else OnSelect();
    }

    /// <summary>Ends the edit, keeping the text.</summary>
    public void DeactivateInputField()
    {
        if (EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        else OnDeselect();
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        Span<char> kept = value.Length <= 256 ? stackalloc char[value.Length] : new char[value.Length];
        int n = 0;
        for (int i = 0; i < value.Length; i++)
            if (Fits(value[i], n, kept[..n])) kept[n++] = value[i];
        string result = n == value.Length ? value : new string(kept[..n]);
        Replace(result, Math.Min(caret, n), notify);
    }

    /// <summary>Whether <paramref name="c"/> may go in at <paramref name="at"/> of <paramref name="s"/>.</summary>
    bool Fits(char c, int at, ReadOnlySpan<char> s)
    {
        if (char.IsControl(c)) return false;
        if (characterLimit > 0 && s.Length >= characterLimit) return false;
        if (contentType == ContentType.Standard) return true;
        // Nothing goes in front of a minus sign.
        if (at == 0 && s.Length > 0 && s[0] == '-') return false;
        if (c >= '0' && c <= '9') return true;
        if (c == '-') return at == 0;
        return c == '.' && contentType == ContentType.DecimalNumber && s.IndexOf('.') < 0;
    }

    void Replace(string value, int newCaret, bool notify)
    {
        bool changed = !string.Equals(value, storedText, StringComparison.Ordinal);
        storedText = value;
        caret = newCaret;
        if (changed) ShowText();
        ShowCaret();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    void Insert(char c)
    {
        int at = caretPosition;
        if (!Fits(c, at, storedText)) return;
        Replace(string.Concat(storedText.AsSpan(0, at), new ReadOnlySpan<char>(in c), storedText.AsSpan(at)), at + 1, true);
    }

    void Remove(int at)
    {
        if (at < 0 || at >= storedText.Length) return;
        Replace(storedText.Remove(at, 1), at, true);
    }

    public void OnSelect()
    {
        if (isFocused || !IsInteractable()) return;
        isFocused = true;
        textAtFocus = storedText;
        caret = storedText.Length;
        ShowCaret();
    }

    public void OnDeselect()
    {
        if (!isFocused) return;
        isFocused = false;
        ShowCaret();
        onEndEdit.Invoke(storedText);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (isFocused) caretPosition = IndexAt(eventData.position);
    }

    protected internal override void OnEnable() => ShowText();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        OnDeselect();
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        if (EventSystem.current is { isActiveAndEnabled: false }) return;
        IReadOnlyList<char> typed = Input.typedCharacters;
        for (int i = 0; i < typed.Count; i++) Insert(typed[i]);
        IReadOnlyList<KeyCode> keys = Input.keyPresses;
        for (int i = 0; i < keys.Count && isFocused; i++)
        {
            switch (keys[i])
            {
                case KeyCode.Backspace: Remove(caretPosition - 1); break;
                case KeyCode.Delete: Remove(caretPosition); break;
                case KeyCode.LeftArrow: caretPosition--; break;
                case KeyCode.RightArrow: caretPosition++; break;
                case KeyCode.Home: caretPosition = 0; break;
                case KeyCode.End: caretPosition = storedText.Length; break;
                case KeyCode.Return or KeyCode.KeypadEnter: DeactivateInputField(); break;
                case KeyCode.Escape:
                    Replace(textAtFocus, textAtFocus.Length, true);
                    DeactivateInputField();
                    break;
            }
        }
        if (caretImage != null && isFocused)
        {
            bool on = caretBlinkRate <= 0f || (Time.unscaledTime - blinkStart) * caretBlinkRate % 1f < 0.5f;
            Color c = caretColor;
            if (!on) c.a = 0f;
            caretImage.color = c;
        }
    }

    void ShowText()
    {
        if (IsAlive(textComponent))
        {
            // What the player types is shown as typed: "<b>" is three characters, not markup, and the caret stays in place.
            textComponent!.richText = false;
            textComponent.text = storedText;
        }
        if (IsAlive(placeholder)) placeholder!.enabled = storedText.Length == 0;
    }

    /// <summary>The caret is an image under the text, anchored where the text's alignment starts the line.</summary>
    void ShowCaret()
    {
        blinkStart = Time.unscaledTime;
        if (!IsAlive(textComponent)) return;
        if (caretImage == null || !IsAlive(caretImage))
        {
            if (!isFocused) return;
            var go = new GameObject("Caret");
            go.transform.SetParent(textComponent!.transform, false);
            go.AddComponent<LayoutElement>().ignoreLayout = true;
            caretImage = go.AddComponent<Image>();
            caretImage.raycastTarget = false;
        }
        caretImage.enabled = isFocused;
        if (!isFocused) return;
        caretImage.color = caretColor;
        Text t = textComponent!;
        ITextMetrics m = TextMetrics.current;
        float full = m.LineWidth(storedText, t.fontSize), before = m.LineWidth(storedText.AsSpan(0, caretPosition), t.fontSize);
        float ax = (int)t.alignment % 3 * 0.5f, ay = 1f - (int)t.alignment / 3 * 0.5f;
        RectTransform rt = caretImage.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(ax, ay);
        rt.pivot = new Vector2(0.5f, ay);
        rt.sizeDelta = new Vector2(caretWidth, m.LineHeight(t.fontSize));
        rt.anchoredPosition = new Vector2(before - full * ax, 0f);
    }

    /// <summary>The caret index nearest to a screen point on the text.</summary>
    int IndexAt(Vector2 screenPoint)
    {
        if (!IsAlive(textComponent)) return storedText.Length;
        Text t = textComponent!;
        UiPlacement p = t.rectTransform.ComputePlacement();
        if (p.scale.x == 0f) return storedText.Length;
        ITextMetrics m = TextMetrics.current;
        float full = m.LineWidth(storedText, t.fontSize);
        float x = (screenPoint.x - p.screenRect.x) / MathF.Abs(p.scale.x) - (p.rect.width - full) * ((int)t.alignment % 3 * 0.5f);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= storedText.Length; i++)
        {
            float d = MathF.Abs(m.LineWidth(storedText.AsSpan(0, i), t.fontSize) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }
}
