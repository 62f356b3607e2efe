/*
 * Feeds malformed content to the loader and checks that the ContentException tells an author where
 * to look. Each test writes JSON into the temporary Resources folder, loads it through Resources
 * and inspects the file, field or message of the exception caught by Fails. The cases range from
 * single bad values to broken references, invalid JSON, circular templates and a scene placed
 * among the resources.
 */
using Glowlane.Engine.Content;

namespace Glowlane.Engine.Tests.Content;

public sealed class ContentErrorTests : ContentTest
{
    /// <summary>
    /// Each row gives the content, the expected field path and a part of the message. Paths use
    /// dots for nested fields, brackets for list positions and slashes for child objects:
    /// "A/ContentProbe.friends[1]" is the second friend of the probe on object A. A component whose
    /// type is unknown has no usable name, so its position stands in, as in
    /// "A/B.components[0].type". In the friends row, id "a" names an object that carries a
    /// ContentProbe and is accepted; "b" carries none, so the failure falls on index 1.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "NoSuchThing"}""", "type", "unknown type 'NoSuchThing'")]
    [InlineData("""{"type": "ContentProbe"}""", "type", "unknown type 'ContentProbe' (no loaded class of that name is a DataAsset)")]
    [InlineData("""{"type": "KitchenSink", "fields": {"Count": 1}}""", "Count", "KitchenSink has no stored field 'Count' (did you mean 'count'?)")]
    [InlineData("""{"type": "KitchenSink", "fields": {"loadedCalls": 1}}""", "loadedCalls", "no stored field")]
    [InlineData("""{"type": "KitchenSink", "fields": {"list": [1, 2, "x"]}}""", "list[2]", "expected a number, got \"x\"")]
    [InlineData("""{"type": "KitchenSink", "fields": {"count": 1.5}}""", "count", "expected a whole number")]
    [InlineData("""{"type": "KitchenSink", "fields": {"small": 256}}""", "small", "fits a Byte")]
    [InlineData("""{"type": "KitchenSink", "fields": {"mood": "grumpy"}}""", "mood", "'grumpy' is not a Mood (one of Calm, Angry, Sleepy)")]
    [InlineData("""{"type": "KitchenSink", "fields": {"color": "#ff00"}}""", "color", "expected a colour")]
    [InlineData("""{"type": "KitchenSink", "fields": {"v3": [1, 2]}}""", "v3", "expected [x, y, z]")]
    [InlineData("""{"type": "KitchenSink", "fields": {"tunings": [{"speed": true}]}}""", "tunings[0].speed", "expected a number, got true")]
    [InlineData("""{"type": "KitchenSink", "fields": {"gradient": {"colorKeys": [{"colour": "#fff"}]}}}""", "gradient.colorKeys[0].colour", "no stored field 'colour'")]
    [InlineData("""{"type": "KitchenSink", "fields": {"other": {"asset": "nothing/here"}}}""", "other", "no resource 'nothing/here'")]
    [InlineData("""{"type": "KitchenSink", "fields": {"other": {"asset": "builtin:Cube"}}}""", "other", "is a Mesh, not a KitchenSink")]
    [InlineData("""{"type": "KitchenSink", "fields": {"other": {"ref": "x"}}}""", "other", "no object or component with id 'x'")]
    [InlineData("""{"type": "KitchenSink", "fields": {"count": 1, "count": 2}}""", "count", "given twice")]
    [InlineData("""{"type": "KitchenSink", "feilds": {}}""", "feilds", "a data asset has only")]
    [InlineData("""{"name": "A", "components": [{"type": "ContentProbe", "fields": {"partner": {"ref": "nobody"}}}]}""", "A/ContentProbe.partner", "no object or component with id 'nobody'")]
    [InlineData("""{"name": "A", "id": "a", "components": [{"type": "ContentProbe", "fields": {"friends": [{"ref": "a"}, {"ref": "b"}]}}], "children": [{"name": "B", "id": "b"}]}""", "A/ContentProbe.friends[1]", "id 'b' is a GameObject, not a ContentProbe")]
    [InlineData("""{"name": "A", "children": [{"name": "B", "components": [{"type": "Nope"}]}]}""", "A/B.components[0].type", "unknown type 'Nope'")]
    [InlineData("""{"name": "A", "components": [{"type": "ContentProbe", "fields": {"speeed": 1}}]}""", "A/ContentProbe.speeed", "no stored field 'speeed'")]
    [InlineData("""{"name": "A", "id": "x", "children": [{"name": "B", "id": "x"}]}""", "A/B.id", "used twice")]
    [InlineData("""{"name": "A", "colour": 1}""", "colour", "an object has no 'colour'")]
    [InlineData("""{"name": "A", "components": [{"type": "AssetHolder", "enabled": false}]}""", "A/AssetHolder.enabled", "cannot be disabled")]
    [InlineData("""{"kind": "prefab"}""", "kind", "expected one of asset, template")]
    public void Bad_content_names_the_file_and_the_field(string json, string field, string message)
    {
        Write("Resources/bad.json", json);
        // Asking for the base type EngineObject lets data assets and templates share this test, so
        // the failure comes from the content and not from the requested type.
        var e = Fails(() => Resources.Load<EngineObject>("bad"));
        // The reported path starts at assets/ with forward slashes, although the real folder is a
        // temporary one.
        Assert.Equal(("assets/Resources/bad.json", field), (e.file, e.field));
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"assets/Resources/bad.json: field '{field}': ", e.Message);
    }

    [Fact]
    public void Invalid_json_names_the_file()
    {
        Write("Resources/broken.json", """{"type": "KitchenSink", "fields": {"count": }""");
        var e = Fails(() => Resources.Load<EngineObject>("broken"));
        // Parsing fails before there is a field to name, so field is null and the file alone
        // locates the error.
        Assert.Equal(("assets/Resources/broken.json", (string?)null), (e.file, e.field));
        Assert.Contains("not valid JSON", e.Message);
    }

    [Fact]
    public void Templates_referring_to_each_other_in_a_circle_fail()
    {
        // A needs B before it is complete and B needs A, so the loader has to recognise a template
        // that is still loading; following the references blindly would never end.
        Write("Resources/A.json", """{"name": "A", "components": [{"type": "AssetHolder", "fields": {"prefab": {"asset": "B"}}}]}""");
        Write("Resources/B.json", """{"name": "B", "components": [{"type": "AssetHolder", "fields": {"prefab": {"asset": "A"}}}]}""");
        var e = Fails(() => Resources.Load<GameObject>("A"));
        Assert.Contains("refers back to itself", e.Message);
    }

    [Fact]
    public void Scene_file_is_not_a_resource()
    {
        // The "roots" entry marks this as a scene. Lying under Resources does not make it loadable
        // there, and the message points to the build list instead.
        Write("Resources/level.json", """{"roots": []}""");
        Assert.Contains("scenes load through the build list", Fails(() => Resources.Load<EngineObject>("level")).Message);
    }
}
