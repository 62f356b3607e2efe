using Glowlane.Engine.UI;

public static partial class EngineExtensions
{
    /// <summary>Sets the render layer of the object and all its descendants.</summary>
    public static void SetLayerRecursively(this GameObject go, int layer)
    {
        go.layer = layer;
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetLayerRecursively(layer);
    }

    public static T GetOrAddComponent<T>(this GameObject go) where T : Component, new() =>
        go.GetComponent<T>() ?? go.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.gameObject.GetOrAddComponent<T>();

    /// <summary>Destroys the object's <typeparamref name="T"/>, if it has one, at the end of the frame.</summary>
    public static void RemoveComponent<T>(this GameObject go) where T : Component
    {
        T? c = go.GetComponent<T>();
        if (c != null) EngineObject.Destroy(c);
    }

    /// <summary>Destroys the object's <typeparamref name="T"/>, if it has one, at once.</summary>
    public static void RemoveComponentImmediate<T>(this GameObject go) where T : Component
    {
        T? c = go.GetComponent<T>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }

    public static GameObject MakeInstance(this GameObject original) => EngineObject.Instantiate(original);

    /// <summary>Instantiates <paramref name="original"/> and returns the copy's <typeparamref name="T"/>, or null if it has none.</summary>
    public static T? MakeInstance<T>(this GameObject original) where T : class =>
        EngineObject.Instantiate(original).GetComponent<T>();

    /// <summary>Local position 0, local rotation identity, local scale 1.</summary>
    public static void ResetTransform(this Transform t)
    {
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
    }

    public static void ResetTransform(this GameObject go) => go.transform.ResetTransform();

    public static void ResetTransform(this Component component) => component.transform.ResetTransform();

    public static void SetPositionX(this Transform t, float x) => t.position = t.position.WithX(x);
    public static void SetPositionY(this Transform t, float y) => t.position = t.position.WithY(y);
    public static void SetPositionZ(this Transform t, float z) => t.position = t.position.WithZ(z);
    public static void SetLocalPositionX(this Transform t, float x) => t.localPosition = t.localPosition.WithX(x);
    public static void SetLocalPositionY(this Transform t, float y) => t.localPosition = t.localPosition.WithY(y);
    public static void SetLocalPositionZ(this Transform t, float z) => t.localPosition = t.localPosition.WithZ(z);
    public static void SetAnchoredPositionX(this RectTransform rt, float x) => rt.anchoredPosition = rt.anchoredPosition.WithX(x);
    public static void SetAnchoredPositionY(this RectTransform rt, float y) => rt.anchoredPosition = rt.anchoredPosition.WithY(y);

    /// <summary>Middle of the bottom edge, in anchored-position terms (assumes a centred pivot).</summary>
    public static Vector2 BottomCenter(this RectTransform rt) => rt.anchoredPosition - new Vector2(0f, rt.rect.height / 2f);
    public static Vector2 TopCenter(this RectTransform rt) => rt.anchoredPosition + new Vector2(0f, rt.rect.height / 2f);
    public static Vector2 LeftCenter(this RectTransform rt) => rt.anchoredPosition - new Vector2(rt.rect.width / 2f, 0f);
    public static Vector2 RightCenter(this RectTransform rt) => rt.anchoredPosition + new Vector2(rt.rect.width / 2f, 0f);
}
