/*
 * Checks the helpers for hierarchies, components, transforms and rectangles, and the loading of
 * sprites from files. Most tests build a few objects, call one helper and read the result
 * directly. The sprite test also writes a file to a temporary folder and looks for the error in
 * the log.
 */
using Glowlane.Engine.UI;

public sealed class HierarchyAndLoadingTests : GameTest
{
    [Fact]
    public void LayerReachesEveryDescendant()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var grandchild = new GameObject("grandchild");
        grandchild.transform.SetParent(child.transform, false);
        // An inactive descendant must get the layer too.
        grandchild.SetActive(false);

        root.SetLayerRecursively(9);

        Assert.Equal([9, 9, 9], new[] { root.layer, child.layer, grandchild.layer });
    }

    [Fact]
    public void ComponentsAreReusedAddedAndRemoved()
    {
        var go = new GameObject("go");
        var trigger = go.GetOrAddComponent<EventTrigger>();
        Assert.Same(trigger, go.GetOrAddComponent<EventTrigger>());

        go.RemoveComponent<EventTrigger>();
        // RemoveComponent is deferred, so the component outlives the call and is gone after a
        // frame; the immediate variant below needs no frame.
        Assert.True(EngineObject.IsAlive(trigger));
        Frames(1);
        Assert.False(EngineObject.IsAlive(trigger));

        var group = go.GetOrAddComponent<CanvasGroup>();
        go.RemoveComponentImmediate<CanvasGroup>();
        Assert.False(EngineObject.IsAlive(group));
    }

    [Fact]
    public void MakeInstanceCopiesAndFindsTheComponent()
    {
        var template = GameObject.CreateTemplate("template");
        template.AddComponent<CanvasGroup>().alpha = 0.4f;

        CanvasGroup? copy = template.MakeInstance<CanvasGroup>();

        Assert.NotNull(copy);
        Assert.NotSame(template, copy!.gameObject);
        // The copy carries the template's component values, not just its component types.
        Assert.Equal(0.4f, copy.alpha);
    }

    [Fact]
    public void ResetAndSingleAxisSetters()
    {
        Transform t = new GameObject("t").transform;
        t.localPosition = new Vector3(1, 2, 3);
        t.localScale = new Vector3(4, 4, 4);
        t.localRotation = Quaternion.Euler(0, 45, 0);
        t.ResetTransform();
        Assert.Equal((Vector3.zero, Vector3.one, Quaternion.identity), (t.localPosition, t.localScale, t.localRotation));

        // After the reset this parentless transform sits at the origin, so local and world axes
        // agree and one position check covers both setters.
        t.SetPositionY(5f);
        t.SetLocalPositionZ(-2f);
        Assert.Equal(new Vector3(0, 5, -2), t.position);
    }

    [Fact]
    public void RectangleEdgesAreHalfTheSizeAwayFromTheAnchoredPosition()
    {
        Screen.SetSize(540, 960);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var rt = new GameObject("r").AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(40, 20);
        // Half the size is 20 by 10, so around (10, 10) the edges lie at x = -10 and 30 and at y =
        // 0 and 20.
        rt.anchoredPosition = new Vector2(10, 10);

        Assert.Equal(
            (new Vector2(10, 0), new Vector2(10, 20), new Vector2(-10, 10), new Vector2(30, 10)),
            (rt.BottomCenter(), rt.TopCenter(), rt.LeftCenter(), rt.RightCenter()));
    }

    /// <summary>
    /// The failures are a missing file, text that is not JSON, and valid JSON that describes a mesh
    /// instead of a texture. All three must return null and log the same message.
    /// </summary>
    [Theory]
    [InlineData("Sprites/dot.json", """{"width": 2, "height": 1, "pixels": ["#00ff00", "#ff0000"]}""", true)]
    [InlineData("Sprites/missing.json", null, false)]
    [InlineData("Sprites/broken.json", "{ not json", false)]
    [InlineData("Sprites/mesh.json", """{"vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "triangles": [0, 1, 2]}""", false)]
    public void LoadSpriteReadsATextureFileOrLogsTheFailure(string name, string? content, bool loads)
    {
        // The data path is shared static state, so it is put back in the finally block even when
        // an assertion throws.
        string before = Application.dataPath;
        try
        {
            Application.dataPath = tempDir;
            if (content != null)
            {
                Directory.CreateDirectory(Path.Combine(tempDir, "Sprites"));
                File.WriteAllText(Path.Combine(tempDir, name), content);
            }

            Texture2D? sprite = EngineExtensions.LoadSprite(name);

            var log = new List<LogEntry>();
            Debug.GetRecent(log);
            bool logged = log.Exists(e => e.type == LogType.Error && e.message == "#Failed loading sprite " + name);
            // Demands exactly one outcome: a sprite with no error, or the error with no sprite.
            Assert.Equal((loads, !loads), (sprite != null, logged));
            // Pixel (1, 0) is the second entry of the row, red, which shows that pixels are read
            // from left to right.
            if (loads) Assert.Equal((2, 1, new Color32(255, 0, 0, 255)), (sprite!.width, sprite.height, sprite.GetPixel(1, 0)));
        }
        finally
        {
            Application.dataPath = before;
        }
    }
}
