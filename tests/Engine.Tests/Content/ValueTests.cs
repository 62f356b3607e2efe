/*
 * Loads JSON assets of type `KitchenSink` through the content loader and checks the value that
 * lands in each field. The tests write files under Resources and load them by name without the
 * extension, or pass text straight to `ContentLoader.LoadText`. The round-trip test also sends a
 * loaded object through `ContentWriter` and back, so reader and writer must agree on every form
 * they share.
 */
using Glowlane.Engine.Content;

namespace Glowlane.Engine.Tests.Content;

public sealed class ValueTests : ContentTest
{
    /// <summary>
    /// Shared by the reading and the round-trip tests, so a changed value affects both. Several
    /// values sit at an edge: 9000000000 does not fit an int, 255 is the largest byte, and
    /// `tuning`, `span` and the second curve key leave members out on purpose.
    /// </summary>
    const string Sink = """
        {
          // comments and trailing commas are allowed
          "type": "KitchenSink",
          "fields": {
            "count": 7, "big": 9000000000, "small": 255, "ratio": 0.25, "precise": 0.1, "flag": true,
            "title": "Hello \u00e9", "letter": "x", "mood": "angry",
            "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4],
            "rotation": {"euler": [0, 90, 0]},
            "color": "#ff8000", "glow": [2, 1.5, 0, 1], "color32": "#10203040",
            "rect": [1, 2, 30, 40],
            "gradient": {"colorKeys": [{"color": "#ff0000", "time": 0}, {"color": "#0000ff", "time": 1}],
                         "alphaKeys": [{"alpha": 1, "time": 0}, {"alpha": 0, "time": 1}]},
            "curve": {"keys": [{"time": 0, "value": 0, "inTangent": 0, "outTangent": 1}, {"time": 1, "value": 1}]},
            "list": [3, 4, 5], "floats": [0.5, "Infinity"],
            "tuning": {"steps": [2, 3]},
            "tunings": [{"speed": 9, "mood": 2}],
            "span": {"max": 4},
            "hidden": 11,
          },
        }
        """;

    [Fact]
    public void Every_value_kind_reads_into_its_field()
    {
        Write("Resources/sink.json", Sink);
        var s = Resources.Load<KitchenSink>("sink")!;

        Assert.Equal("sink", s.name);
        // The loaded hook must run once per load, not once per field or nested record.
        Assert.Equal(1, s.loadedCalls);
        Assert.Equal((7, 9000000000L, (byte)255, 0.25f, 0.1, true), (s.count, s.big, s.small, s.ratio, s.precise, s.flag));
        Assert.Equal(("Hello é", 'x', Mood.Angry), (s.title, s.letter, s.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (s.v2, s.v3, s.v4));
        // A yaw of 90 degrees turns forward onto right. The distance is compared with a tolerance
        // because the trigonometry leaves a small float error.
        Assert.True(Vector3.Distance(s.rotation * Vector3.forward, Vector3.right) < 1e-5f);
        // Hex pairs are divided by 255, so 80 becomes 128 / 255. With no fourth pair, alpha is 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), s.color);
        // The array form is not clamped to 1, which lets colours brighter than white through.
        Assert.Equal(new Color(2f, 1.5f, 0f, 1f), s.glow);
        Assert.Equal(new Color32(0x10, 0x20, 0x30, 0x40), s.color32);
        Assert.Equal(new Rect(1, 2, 30, 40), s.rect);
        // Halfway from red to blue gives (0.5, 0, 0.5), and alpha halfway from 1 to 0 gives 0.5.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), s.gradient.Evaluate(0.5f));
        Assert.Equal(2, s.curve.length);
        // Time 2 lies past the last key at time 1, so the curve holds that key's value.
        Assert.Equal(1f, s.curve.Evaluate(2f));
        Assert.Equal([3, 4, 5], s.list);
        // JSON has no literal for infinity, so it is spelled as a string inside the number list.
        Assert.Equal([0.5f, float.PositiveInfinity], s.floats);
        // A record given in part keeps its other defaults.
        Assert.Equal(2f, s.tuning.speed);
        Assert.Equal([2, 3], s.tuning.steps);
        // An enum may be given by number as well as by name: 2 reads as `Sleepy`.
        Assert.Equal((9f, Mood.Sleepy), (s.tunings[0].speed, s.tunings[0].mood));
        Assert.Equal((0f, 4f), (s.span.min, s.span.max));
        Assert.Equal(11, s.Hidden);
    }

    [Fact]
    public void Missing_fields_keep_the_defaults()
    {
        Write("Resources/bare.json", """{"type": "KitchenSink", "fields": {"count": 1}}""");
        var s = Resources.Load<KitchenSink>("bare")!;
        Assert.Equal((1, 0.5f, "untitled", Quaternion.identity), (s.count, s.ratio, s.title, s.rotation));
    }

    [Fact]
    public void Written_asset_reads_back_the_same()
    {
        Write("Resources/sink.json", Sink);
        Write("Resources/other.json", """{"type": "KitchenSink", "fields": {"count": 2}}""");
        var s = Resources.Load<KitchenSink>("sink")!;
        // The reference has to be an asset loaded through `Resources`, because it is written as
        // the name "other" and looked up again on reading.
        s.other = Resources.Load<KitchenSink>("other");
        // Infinite tangents and fractions such as 1/3 and 0.1, which have no exact binary form,
        // show whether the text keeps enough digits to restore the same bits.
        s.curve = new AnimationCurve(new Keyframe(0f, 1f, float.NegativeInfinity, 0.1f), new Keyframe(0.3f, 1f / 3f));
        s.precise = Math.PI;
        s.ratio = 1f / 3f;

        string text = ContentWriter.WriteAsset(s);
        var back = (KitchenSink)ContentLoader.LoadText(text, "written.json");

        // Writing the reread object must give identical text, which compares all the written
        // fields at once.
        Assert.Equal(text, ContentWriter.WriteAsset(back));
        // The name resolves to the very same instance, not to a second copy of the asset.
        Assert.Same(s.other, back.other);
        Assert.Equal((Math.PI, 1f / 3f), (back.precise, back.ratio));
        Assert.Equal(s.curve.keys, back.curve.keys);
        Assert.Equal(s.glow, back.glow);
        Assert.Contains("\"asset\": \"other\"", text);
        Assert.Contains("\"color\": \"#ff8000\"", text);
    }

    /// <summary>
    /// Each case gives one field in another accepted spelling. Enum names ignore case, a
    /// three-number colour gets alpha 1, and an explicit null replaces the default title instead of
    /// being skipped.
    /// </summary>
    [Theory]
    [InlineData("\"rotation\": [0, 0, 0, 1]", "rotation", 0f)]
    [InlineData("\"rotation\": {\"euler\": [0, 0, 90]}", "rotation", 90f)]
    [InlineData("\"mood\": 1", "mood", 1f)]
    [InlineData("\"mood\": \"SLEEPY\"", "mood", 2f)]
    [InlineData("\"color\": \"#ffffff80\"", "alpha", 128 / 255f)]
    [InlineData("\"color\": [1, 1, 1]", "alpha", 1f)]
    [InlineData("\"ratio\": \"-Infinity\"", "ratio", float.NegativeInfinity)]
    [InlineData("\"title\": null", "title", -1f)]
    public void Alternative_forms(string field, string what, float expected)
    {
        var s = (KitchenSink)ContentLoader.LoadText("{\"type\": \"KitchenSink\", \"fields\": {" + field + "}}", "forms.json");
        // Attribute arguments must be constants, so each result is reduced to one float. A null
        // title becomes -1, and a title still at its default would give 0 and fail.
        float got = what switch
        {
            "rotation" => s.rotation.eulerAngles.z,
            "mood" => (float)s.mood,
            "alpha" => s.color.a,
            "ratio" => s.ratio,
            _ => s.title == null ? -1f : 0f,
        };
        Assert.Equal(expected, got, 3);
    }
}
