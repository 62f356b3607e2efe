/*
 * Turns the JSON of a template or scene file into game objects with components, using a
 * ContentReader for value conversion, ids and error messages. Build walks one tree recursively,
 * creates or copies the object, sets its name, layer, tag and pose at once, and adds the
 * components. Component fields, transform fields and rect shorthands are only queued, in two lists
 * that gather over all trees built by this instance. Finish then works through both lists, so it
 * has to run after the last Build and before the objects are used.
 */
using System.Reflection;
using System.Text.Json;

namespace Glowlane.Engine.Content;

/// <summary>
/// Builds object trees of a template or scene file outside every scene: first every object and
/// component (so ids exist), then their fields (so references resolve whichever way they point).
/// Nothing awakes here; a scene moves the finished roots in afterwards.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// Compared ordinally, so "Name" is refused where "name" is accepted. The set is also printed
    /// in the unknown-key message, so a key added here shows up there.
    /// </summary>
    static readonly HashSet<string> treeKeys = new(StringComparer.Ordinal)
    {
        "name", "id", "active", "layer", "tag", "position", "rotation", "scale",
        "rect", "transform", "components", "children", "template",
    };
    /// <summary>
    /// The failure text in AddComponent spells these keys out by hand, so a change here needs the
    /// same change there.
    /// </summary>
    static readonly HashSet<string> componentKeys = new(StringComparer.Ordinal) { "type", "id", "enabled", "fields" };

    readonly ContentReader reader;
    /// <summary>
    /// The queued elements still point into their JsonDocument, which has to stay undisposed until
    /// Finish has read them. The path is stored because the place in the tree is no longer known by
    /// then.
    /// </summary>
    readonly List<(object target, JsonElement fields, string path)> pendingFields = new();
    readonly List<(Transform target, JsonElement rect, string path)> pendingRects = new();

    internal ObjectTreeBuilder(ContentReader reader) { this.reader = reader; }

    /// <summary>Builds one tree; call <see cref="Finish"/> after the last tree of the file.</summary>
    internal GameObject Build(JsonElement tree, string path, ISet<string>? extraKeys = null)
    {
        if (tree.ValueKind != JsonValueKind.Object) throw reader.Expected(path, "an object tree {\"name\": ..., \"components\": [...]}", tree);
        // extraKeys admits further keys for this tree only: the recursive call for children does
        // not pass it on, so a key allowed on a root is still refused on its children.
        foreach (JsonProperty p in tree.EnumerateObject())
            if (!treeKeys.Contains(p.Name) && !(extraKeys?.Contains(p.Name) ?? false))
                throw reader.Fail(ContentReader.Join(path, p.Name), $"an object has no '{p.Name}' (it has {string.Join(", ", treeKeys)})");

        string? name = tree.TryGetProperty("name", out var n) ? (string?)reader.ReadValue(n, typeof(string), ContentReader.Join(path, "name")) : null;
        GameObject go;
        if (tree.TryGetProperty("template", out var tpl))
        {
            go = InstanceOf(tpl, ContentReader.Join(path, "template"));
            if (name != null) go.name = name;
        }
        else
        {
            go = GameObject.CreateTemplate(name ?? "GameObject");
        }
        // Error paths start at the object's name when the caller gives no path. A root "Lamp" with
        // path "" reports "Lamp.layer", and its child "Bulb" is built with the path "Lamp/Bulb".
        string here = path.Length == 0 ? go.name : path;

        // From here on an absent key leaves the object as it is, which is how a template copy
        // keeps the values the tree does not override.
        if (tree.TryGetProperty("id", out var id))
            reader.DefineId((string?)reader.ReadValue(id, typeof(string), $"{here}.id") ?? "", go, $"{here}.id");
        if (tree.TryGetProperty("active", out var active))
            go.activeSelfFlag = (bool)reader.ReadValue(active, typeof(bool), $"{here}.active")!;
        if (tree.TryGetProperty("layer", out var layer))
        {
            int l = (int)reader.ReadValue(layer, typeof(int), $"{here}.layer")!;
            if (l < 0 || l > 31) throw reader.Fail($"{here}.layer", $"layer {l} is outside 0..31");
            go.layer = l;
        }
        if (tree.TryGetProperty("tag", out var tag))
            go.tag = (string?)reader.ReadValue(tag, typeof(string), $"{here}.tag") ?? "Untagged";

        if (tree.TryGetProperty("rect", out var rect) && tree.TryGetProperty("transform", out _))
            throw reader.Fail($"{here}.rect", "give either 'rect' or 'transform', not both");
        if (tree.TryGetProperty("transform", out var tf)) ReadTransformType(go, tf, $"{here}.transform");
        if (tree.TryGetProperty("rect", out rect))
        {
            Type rt = TypeResolver.Resolve("RectTransform", typeof(Transform), reader, $"{here}.rect");
            go.AddComponent(rt);
            pendingRects.Add((go.transform, rect, $"{here}.rect"));
        }

        // Taken only after the two steps above, since both can add a transform component of
        // another type; the pose and the children must go to the transform that is current after
        // them.
        Transform t = go.transform;
        if (tree.TryGetProperty("position", out var pos))
            t.localPosition = (Vector3)reader.ReadValue(pos, typeof(Vector3), $"{here}.position")!;
        if (tree.TryGetProperty("rotation", out var rot))
            t.localRotation = (Quaternion)reader.ReadValue(rot, typeof(Quaternion), $"{here}.rotation")!;
        if (tree.TryGetProperty("scale", out var scale))
            t.localScale = (Vector3)reader.ReadValue(scale, typeof(Vector3), $"{here}.scale")!;

        if (tree.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw reader.Expected($"{here}.components", "a list of components", comps);
            int i = 0;
            foreach (JsonElement c in comps.EnumerateArray()) AddComponent(go, c, $"{here}.components[{i++}]");
        }

        if (tree.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw reader.Expected($"{here}.children", "a list of object trees", kids);
            int i = 0;
            foreach (JsonElement k in kids.EnumerateArray())
            {
                // The kind is tested first because TryGetProperty throws on an element that is not
                // an object; Build then reports such a child itself. An unnamed second child of
                // "Lamp" gets the path "Lamp/children[1]".
                string childName = k.ValueKind == JsonValueKind.Object && k.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String
                    ? cn.GetString()! : $"children[{i}]";
                GameObject child = Build(k, $"{here}/{childName}");
                child.transform.SetParentSilently(t);
                i++;
            }
        }
        return go;
    }

    /// <summary>Reads every queued field set, now that every id of the file exists.</summary>
    internal void Finish()
    {
        // Rects go first, so component fields are read when the rectangles are already set.
        // Nothing called from these loops may queue into the list being walked, as a List changed
        // during foreach throws.
        foreach (var (target, rect, path) in pendingRects) ReadRect(target, rect, path);
        foreach (var (target, fields, path) in pendingFields) reader.ReadFields(fields, target, path);
        pendingRects.Clear();
        pendingFields.Clear();
    }

    /// <summary>
    /// On return the copy still hangs under the holder: Build re-parents a child, while a root
    /// stays there until the caller moves it.
    /// </summary>
    GameObject InstanceOf(JsonElement tpl, string path)
    {
        if (tpl.ValueKind != JsonValueKind.String) throw reader.Expected(path, "a template resource path", tpl);
        var template = (GameObject)reader.ResolveAsset(tpl.GetString()!, typeof(GameObject), path);
        // Parented to a holder outside the scenes so the copy stays a template until the file is done.
        GameObject holder = GameObject.CreateTemplate("holder");
        GameObject copy = EngineObject.Instantiate(template, holder.transform);
        copy.name = template.name;
        return copy;
    }

    void ReadTransformType(GameObject go, JsonElement tf, string path)
    {
        if (tf.ValueKind != JsonValueKind.Object) throw reader.Expected(path, "{\"type\": \"RectTransform\", \"fields\": {...}}", tf);
        JsonElement fields = default;
        bool hasFields = false;
        string? typeName = null;
        foreach (JsonProperty p in tf.EnumerateObject())
        {
            if (p.Name == "type") typeName = (string?)reader.ReadValue(p.Value, typeof(string), ContentReader.Join(path, "type"));
            else if (p.Name == "fields") { fields = p.Value; hasFields = true; }
            else throw reader.Fail(ContentReader.Join(path, p.Name), "a transform has only 'type' and 'fields'");
        }
        // Without a type name the present transform type is kept, and a component is added only if
        // the type differs. So {"fields": ...} alone can adjust a plain Transform or a template's
        // RectTransform.
        Type type = typeName == null ? go.transform.GetType() : TypeResolver.Resolve(typeName, typeof(Transform), reader, ContentReader.Join(path, "type"));
        if (type != go.transform.GetType()) go.AddComponent(type);
        if (hasFields) pendingFields.Add((go.transform, fields, $"{path}({type.Name})"));
    }

    void AddComponent(GameObject go, JsonElement c, string path)
    {
        if (c.ValueKind != JsonValueKind.Object) throw reader.Expected(path, "a component {\"type\": ..., \"fields\": {...}}", c);
        foreach (JsonProperty p in c.EnumerateObject())
            if (!componentKeys.Contains(p.Name))
                throw reader.Fail(ContentReader.Join(path, p.Name), $"a component has no '{p.Name}' (it has type, id, enabled, fields)");
        if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw reader.Fail(ContentReader.Join(path, "type"), "a component needs a type name");
        Type type = TypeResolver.Resolve(typeEl.GetString()!, typeof(Component), reader, ContentReader.Join(path, "type"));
        if (type == typeof(Transform)) throw reader.Fail(ContentReader.Join(path, "type"), "the transform is given by position, rotation and scale");
        // From here on errors name the object and the type, such as "Bulb/Light", instead of the
        // list position, which was all there was before the type resolved.
        string here = $"{go.name}/{type.Name}";

        Component comp = go.AddComponent(type);
        if (c.TryGetProperty("id", out var id))
            reader.DefineId((string?)reader.ReadValue(id, typeof(string), $"{here}.id") ?? "", comp, $"{here}.id");
        if (c.TryGetProperty("enabled", out var en))
        {
            bool value = (bool)reader.ReadValue(en, typeof(bool), $"{here}.enabled")!;
            // A Behaviour takes the value through its silent setter; another class needs a public
            // writable bool property called "enabled", found by reflection. A class with neither
            // fails, even for "enabled": true.
            if (comp is Behaviour b) b.SetEnabledSilently(value);
            else if (type.GetProperty("enabled", BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true, PropertyType: var pt } prop && pt == typeof(bool))
                prop.SetValue(comp, value);
            else throw reader.Fail($"{here}.enabled", $"{type.Name} cannot be disabled");
        }
        if (c.TryGetProperty("fields", out var fields)) pendingFields.Add((comp, fields, here));
    }

    // The rectangle shorthand names a fixed vocabulary, so public properties count as well as stored fields.
    void ReadRect(Transform target, JsonElement rect, string path)
    {
        if (rect.ValueKind != JsonValueKind.Object) throw reader.Expected(path, "{\"anchorMin\": [x, y], ...}", rect);
        Type type = target.GetType();
        FieldInfo[] fields = SerializedFields.Of(type);
        foreach (JsonProperty p in rect.EnumerateObject())
        {
            string at = ContentReader.Join(path, p.Name);
            PropertyInfo? prop = type.GetProperty(p.Name, BindingFlags.Public | BindingFlags.Instance);
            // Indexers are passed over, as they cannot be set without arguments. Keys are applied
            // in file order, and a property wins over a serialized field of the same name.
            if (prop is { CanWrite: true } && prop.GetIndexParameters().Length == 0)
            {
                prop.SetValue(target, reader.ReadValue(p.Value, prop.PropertyType, at));
                continue;
            }
            FieldInfo? f = Array.Find(fields, x => x.Name == p.Name);
            if (f == null) throw reader.Fail(at, ContentReader.UnknownField(type, fields, p.Name));
            f.SetValue(target, reader.ReadValue(p.Value, f.FieldType, at, f.GetValue(target)));
        }
    }
}
