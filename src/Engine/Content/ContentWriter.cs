/*
 * Serializes a data asset or a tree of game objects to indented JSON text, which the file
 * overloads then save. Each write makes one Writer, which collects the objects of the hierarchy
 * and runs the same body twice: a dry pass in which Reference notes what is pointed at, then,
 * after AssignIds has named those objects, the pass that yields the text. Tree walks objects,
 * components and children, Fields lists the stored fields of one object, and Value picks the JSON
 * form, calling Fields again for nested records. The forms must stay in step with what
 * ContentReader accepts.
 */
using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Glowlane.Engine.Content;

/// <summary>
/// Writes data assets, templates and scenes in the shape <see cref="ContentLoader"/> reads (for tools
/// that generate content). References to objects of the written hierarchy become ids; references to
/// resources become asset paths, found with <see cref="ContentLoader.PathOf"/> unless a lookup is given.
/// </summary>
public static class ContentWriter
{
    static readonly JsonWriterOptions options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>{"type": ..., "fields": {...}} of a data asset.</summary>
    public static string WriteAsset(DataAsset asset, Func<EngineObject, string?>? assetPath = null)
    {
        // There is no hierarchy here, so nothing counts as inside: an engine object referred to by
        // the asset must have an asset path, or the write throws.
        var w = new Writer(assetPath, []);
        return w.Run(j =>
        {
            j.WriteStartObject();
            j.WriteString("type", TypeResolver.NameOf(asset.GetType(), typeof(DataAsset)));
            j.WritePropertyName("fields");
            w.Fields(j, asset);
            j.WriteEndObject();
        });
    }

    /// <summary>The object tree under <paramref name="root"/> as a template file.</summary>
    public static string WriteTemplate(GameObject root, Func<EngineObject, string?>? assetPath = null)
    {
        var w = new Writer(assetPath, [root]);
        return w.Run(j => w.Tree(j, root));
    }

    /// <summary>A scene file with <paramref name="roots"/> as its root objects.</summary>
    public static string WriteScene(IReadOnlyList<GameObject> roots, Func<EngineObject, string?>? assetPath = null)
    {
        // One Writer serves all the roots, so ids are unique across the scene and a field under
        // one root can refer to an object under another.
        var w = new Writer(assetPath, roots);
        return w.Run(j =>
        {
            j.WriteStartObject();
            j.WriteStartArray("roots");
            foreach (GameObject r in roots) w.Tree(j, r);
            j.WriteEndArray();
            j.WriteEndObject();
        });
    }

    /// <summary>
    /// The text is complete before Save is called, so a write that throws, for instance on a
    /// reference without a path, leaves an existing file as it was.
    /// </summary>
    public static void WriteAsset(DataAsset asset, string file, Func<EngineObject, string?>? assetPath = null) =>
        Save(file, WriteAsset(asset, assetPath));

    public static void WriteTemplate(GameObject root, string file, Func<EngineObject, string?>? assetPath = null) =>
        Save(file, WriteTemplate(root, assetPath));

    static void Save(string file, string text)
    {
        // The path is made full first because a bare file name such as "a.json" has no directory
        // part of its own. Missing directories are created, and an existing file is overwritten.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(file, text + "\n");
    }

    /// <summary>
    /// One write. It runs twice: the first pass only learns which objects are referenced, so the
    /// second can give exactly those an id wherever they appear in the tree.
    /// </summary>
    sealed class Writer
    {
        readonly Func<EngineObject, string?>? assetPath;
        /// <summary>
        /// The objects and live components of the written trees. Reference uses it to choose
        /// between "ref" and "asset". These collections compare by identity, so an equality defined
        /// by the objects themselves plays no part.
        /// </summary>
        readonly HashSet<EngineObject> inside = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Filled during the dry pass and read by AssignIds; the second pass only adds the same
        /// objects again.
        /// </summary>
        readonly HashSet<EngineObject> referenced = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Empty during the dry pass, then filled by AssignIds. Tree writes an id only for what is
        /// found here, so objects that nothing refers to get none.
        /// </summary>
        readonly Dictionary<EngineObject, string> ids = new(ReferenceEqualityComparer.Instance);
        readonly IReadOnlyList<GameObject> roots;

        internal Writer(Func<EngineObject, string?>? assetPath, IReadOnlyList<GameObject> roots)
        {
            this.assetPath = assetPath;
            this.roots = roots;
            foreach (GameObject r in roots) Collect(r);
        }

        /// <summary>
        /// Runs in the constructor, before any field is written, so that a reference to an object
        /// later in the tree is already known to be inside.
        /// </summary>
        void Collect(GameObject go)
        {
            inside.Add(go);
            foreach (Component c in go.allComponents) if (!c.isDestroyed) inside.Add(c);
            for (int i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject);
        }

        internal string Run(Action<Utf8JsonWriter> body)
        {
            // The body must write the same thing both times and have no side effects of its own.
            // In this pass Reference finds no ids yet and writes a placeholder, which is lost in
            // Stream.Null.
            using (var dry = new Utf8JsonWriter(Stream.Null)) body(dry);
            var used = new HashSet<string>(StringComparer.Ordinal);
            foreach (GameObject r in roots) AssignIds(r, used);
            using var ms = new MemoryStream();
            // The inner using block matters: disposing the JSON writer flushes it, and ms would
            // otherwise lack the buffered tail when it is turned into text.
            using (var j = new Utf8JsonWriter(ms, options)) body(j);
            return Encoding.UTF8.GetString(ms.ToArray());
        }

        /// <summary>
        /// Visits objects in tree order, parent before children, so the same tree gets the same ids
        /// on each write. A component's id joins the object's name and its type name, as in
        /// "Door.Light".
        /// </summary>
        void AssignIds(GameObject go, HashSet<string> used)
        {
            if (referenced.Contains(go)) ids[go] = Unique(go.name, used);
            foreach (Component c in go.allComponents)
                if (referenced.Contains(c) && c is not Transform) ids[c] = Unique($"{go.name}.{c.GetType().Name}", used);
            for (int i = 0; i < go.transform.childCount; i++) AssignIds(go.transform.GetChild(i).gameObject, used);
        }

        /// <summary>
        /// Adds a counter until the id is free: three objects named "Door" get "Door", "Door-2" and
        /// "Door-3". The set is shared by objects and components, because the reader keeps both in
        /// one table and rejects repeats.
        /// </summary>
        static string Unique(string name, HashSet<string> used)
        {
            string id = name.Length == 0 ? "object" : name;
            for (int n = 2; !used.Add(id); n++) id = $"{name}-{n}";
            return id;
        }

        internal void Tree(Utf8JsonWriter j, GameObject go)
        {
            j.WriteStartObject();
            j.WriteString("name", go.name);
            if (ids.TryGetValue(go, out string? id)) j.WriteString("id", id);
            // Active state, layer, tag and the three transform values are written only when they
            // differ from the default compared with here, so a default changed elsewhere must be
            // changed here too.
            if (!go.activeSelf) j.WriteBoolean("active", false);
            if (go.layer != 0) j.WriteNumber("layer", go.layer);
            if (go.tag != "Untagged") j.WriteString("tag", go.tag);
            Transform t = go.transform;
            if (t.localPosition != Vector3.zero) { j.WritePropertyName("position"); Value(j, t.localPosition, typeof(Vector3)); }
            if (t.localRotation != Quaternion.identity) { j.WritePropertyName("rotation"); Value(j, t.localRotation, typeof(Quaternion)); }
            if (t.localScale != Vector3.one) { j.WritePropertyName("scale"); Value(j, t.localScale, typeof(Vector3)); }
            // A plain Transform is fully covered by position, rotation and scale; a subclass also
            // needs its type and its own stored fields.
            if (t.GetType() != typeof(Transform))
            {
                j.WriteStartObject("transform");
                j.WriteString("type", TypeResolver.NameOf(t.GetType(), typeof(Transform)));
                j.WritePropertyName("fields");
                Fields(j, t);
                j.WriteEndObject();
            }

            bool any = false;
            foreach (Component c in go.allComponents)
            {
                if (c is Transform || c.isDestroyed) continue;
                // The array is opened at the first component that is really written, so an object
                // with only a transform gets no "components" at all.
                if (!any) { j.WriteStartArray("components"); any = true; }
                j.WriteStartObject();
                j.WriteString("type", TypeResolver.NameOf(c.GetType(), typeof(Component)));
                if (ids.TryGetValue(c, out string? cid)) j.WriteString("id", cid);
                if (c is Behaviour { enabled: false }) j.WriteBoolean("enabled", false);
                j.WritePropertyName("fields");
                Fields(j, c);
                j.WriteEndObject();
            }
            if (any) j.WriteEndArray();

            if (t.childCount > 0)
            {
                j.WriteStartArray("children");
                for (int i = 0; i < t.childCount; i++) Tree(j, t.GetChild(i).gameObject);
                j.WriteEndArray();
            }
            j.WriteEndObject();
        }

        /// <summary>
        /// Unlike Tree, this leaves nothing out: stored fields are written even when they hold
        /// defaults or null, and in the order SerializedFields gives.
        /// </summary>
        internal void Fields(Utf8JsonWriter j, object target)
        {
            j.WriteStartObject();
            foreach (var f in SerializedFields.Of(target.GetType()))
            {
                j.WritePropertyName(f.Name);
                Value(j, f.GetValue(target), f.FieldType);
            }
            j.WriteEndObject();
        }

        void Value(Utf8JsonWriter j, object? v, Type type)
        {
            // The choice goes by the runtime value; the declared type serves only to find the item
            // type of arrays. Bool, char, float, double and ulong must come before the general
            // primitive case, which squeezes the value through a 64-bit signed integer and would
            // cut fractions or overflow.
            switch (v)
            {
                case null: j.WriteNullValue(); return;
                case string s: j.WriteStringValue(s); return;
                case bool b: j.WriteBooleanValue(b); return;
                case char ch: j.WriteStringValue(ch.ToString()); return;
                case float f: Number(j, f); return;
                case double d: Number(j, d); return;
                case Enum e:
                    string name = e.ToString();
                    // ToString gives digits when no name matches, and a name cannot start with a
                    // digit or a minus sign. A value 7 without a name is thus written as the
                    // number 7, which ReadEnum accepts, whereas it refuses the string "7".
                    if (char.IsDigit(name[0]) || name[0] == '-') j.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                    else j.WriteStringValue(name);
                    return;
                case decimal m: j.WriteNumberValue(m); return;
                case ulong ul: j.WriteNumberValue(ul); return;
                case IConvertible when v.GetType().IsPrimitive: j.WriteNumberValue(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)); return;
                case Vector2 v2: Floats(j, v2.x, v2.y); return;
                case Vector3 v3: Floats(j, v3.x, v3.y, v3.z); return;
                case Vector4 v4: Floats(j, v4.x, v4.y, v4.z, v4.w); return;
                case Quaternion q: Floats(j, q.x, q.y, q.z, q.w); return;
                case Rect r: Floats(j, r.x, r.y, r.width, r.height); return;
                case Color c: Colour(j, c); return;
                case Color32 c32: Colour(j, c32); return;
                case Gradient g:
                    j.WriteStartObject();
                    j.WritePropertyName("colorKeys");
                    Value(j, g.colorKeys, typeof(GradientColorKey[]));
                    j.WritePropertyName("alphaKeys");
                    Value(j, g.alphaKeys, typeof(GradientAlphaKey[]));
                    j.WriteEndObject();
                    return;
                case AnimationCurve curve:
                    j.WriteStartObject();
                    j.WritePropertyName("keys");
                    Value(j, curve.keys, typeof(Keyframe[]));
                    j.WriteEndObject();
                    return;
                case EngineObject o: Reference(j, o); return;
                case IList list:
                    Type item = type.IsArray ? type.GetElementType()! : v.GetType().GetGenericArguments()[0];
                    j.WriteStartArray();
                    foreach (object? x in list) Value(j, x, item);
                    j.WriteEndArray();
                    return;
            }
            // What is left is taken as a record and written field by field as a nested object,
            // mirroring the last branch of ReadValue.
            Fields(j, v);
        }

        void Reference(Utf8JsonWriter j, EngineObject o)
        {
            j.WriteStartObject();
            if (o.isDestroyed) { j.WriteEndObject(); throw new InvalidOperationException($"a field refers to destroyed object '{o.name}'"); }
            if (inside.Contains(o))
            {
                // A transform is replaced by its object because Tree writes no id for transforms.
                // On reading, Fit finds the transform again from the object's id and the field's
                // type.
                referenced.Add(o is Transform t ? t.gameObject : o);
                EngineObject target = o is Transform tt ? tt.gameObject : o;
                j.WriteString("ref", ids.TryGetValue(target, out string? id) ? id : "");
            }
            else
            {
                // The caller's lookup comes first; ContentLoader.PathOf is asked when there is no
                // lookup or when it returns null.
                string? path = assetPath?.Invoke(o) ?? ContentLoader.PathOf(o);
                if (path == null)
                    throw new InvalidOperationException($"'{o.name}' ({o.GetType().Name}) is neither in the written objects nor a loaded resource; pass an asset path lookup");
                j.WriteString("asset", path);
            }
            j.WriteEndObject();
        }

        static void Number(Utf8JsonWriter j, double d)
        {
            // JSON numbers cannot be infinite or NaN and the JSON writer throws on them, so they
            // become the three strings that SpecialFloat recognises.
            if (double.IsFinite(d)) j.WriteNumberValue(d);
            else j.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
        }

        /// <summary>
        /// Kept apart from the double overload so that a float is written in its own short form:
        /// 0.1f gives 0.1, while widened to double it would give 0.10000000149011612.
        /// </summary>
        static void Number(Utf8JsonWriter j, float f)
        {
            if (float.IsFinite(f)) j.WriteNumberValue(f);
            else j.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
        }

        static void Floats(Utf8JsonWriter j, params ReadOnlySpan<float> v)
        {
            j.WriteStartArray();
            foreach (float f in v) Number(j, f);
            j.WriteEndArray();
        }

        // Hex when every channel is exactly a byte value (authored colours); the float list otherwise (emission above 1).
        static void Colour(Utf8JsonWriter j, Color c)
        {
            Color32 b = c;
            // Alpha is left out when it is 255: bytes 0, 255, 0, 255 give "#00ff00", and with
            // alpha 128 "#00ff0080". These are the two lengths ReadColor accepts.
            if ((Color)b == c) j.WriteStringValue(b.a == 255 ? $"#{b.r:x2}{b.g:x2}{b.b:x2}" : $"#{b.r:x2}{b.g:x2}{b.b:x2}{b.a:x2}");
            else Floats(j, c.r, c.g, c.b, c.a);
        }
    }
}
