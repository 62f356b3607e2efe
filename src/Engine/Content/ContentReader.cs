/*
 * Turns parsed JSON into field values by reflection, led by the declared type of each field.
 * ReadFields matches property names to the fields SerializedFields lists for the target and hands
 * each value to ReadValue, which picks a reader by type and, for a record, goes back into
 * ReadFields for the nested object. Fields of EngineObject types are not built here but looked up,
 * by id in ids or by path through ResolveAsset. Lookups happen at once, so an id must have gone
 * through DefineId before a field that names it is read. Failures are built by Fail, with a path
 * that grows at each level.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Glowlane.Engine.Content;

/// <summary>
/// Reads JSON values into typed fields for one file: numbers, strings, enums, math types, gradients,
/// curves, lists, records, and references (to ids of the same file or to resources by path).
/// Every failure names the file and the field path.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// Lets hand-written files hold comments and a comma after the last item, both of which the
    /// parser rejects by default.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Filled by DefineId and read by ResolveId. Keys compare ordinally, so "Door" and "door" are
    /// two different ids.
    /// </summary>
    readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);

    internal ContentReader(string file, IAssetScope? scope = null)
    {
        this.file = file;
        this.scope = scope;
    }

    /// <summary>The file as shown in messages ("assets/Resources/config.json").</summary>
    internal string file { get; }

    /// <summary>Where asset paths are looked up before the built-in resources (the file's bundle), or null.</summary>
    internal IAssetScope? scope { get; }

    /// <summary>
    /// The caller owns the returned document and must keep it undisposed while its elements are
    /// being read. A syntax error becomes a ContentException with no field path, since no field has
    /// been reached yet.
    /// </summary>
    internal static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, $"not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "throw Fail(...)" in
    /// statements and after "??" alike. An empty path, meaning the top of the file, is passed on as
    /// null.
    /// </summary>
    internal ContentException Fail(string? path, string message) => new(file, string.IsNullOrEmpty(path) ? null : path, message);

    /// <summary>
    /// Must run for a target before anything refers to it, as ResolveId does not wait for later
    /// ids. A repeated id fails and leaves the first target registered.
    /// </summary>
    internal void DefineId(string id, EngineObject target, string path)
    {
        if (string.IsNullOrEmpty(id)) throw Fail(path, "an id must not be empty");
        if (!ids.TryAdd(id, target)) throw Fail(path, $"id '{id}' is used twice in this file");
    }

    #region fields

    /// <summary>Sets the stored fields of <paramref name="target"/> named in <paramref name="obj"/>; unnamed fields keep their values.</summary>
    internal void ReadFields(JsonElement obj, object target, string path)
    {
        // Null is refused here as well; callers that accept null for a record deal with it before
        // calling.
        if (obj.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object of fields, got {Show(obj)}");
        FieldInfo[] fields = SerializedFields.Of(target.GetType());
        // EnumerateObject yields repeated properties one by one, so without this set a second
        // "speed" would silently overwrite the first.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            string fieldPath = Join(path, p.Name);
            if (!seen.Add(p.Name)) throw Fail(fieldPath, "given twice");
            FieldInfo? f = Find(fields, p.Name);
            if (f == null) throw Fail(fieldPath, UnknownField(target.GetType(), fields, p.Name));
            // The current value goes in as the existing one, so a nested record is filled on top
            // of its defaults. For a struct GetValue gives a boxed copy, and only this SetValue
            // brings the changed copy back into the target. Fields are set as they are read, so a
            // failure on the third property leaves the first two already changed.
            f.SetValue(target, ReadValue(p.Value, f.FieldType, fieldPath, f.GetValue(target)));
        }
    }

    /// <summary>
    /// The match is case-sensitive; a name that differs only in case is left to UnknownField, which
    /// turns it into a hint.
    /// </summary>
    static FieldInfo? Find(FieldInfo[] fields, string name)
    {
        for (int i = 0; i < fields.Length; i++) if (fields[i].Name == name) return fields[i];
        return null;
    }

    /// <summary>
    /// Builds only the message text. With a stored field "speed", the name "Speed" is still an
    /// error, but the text then suggests "speed".
    /// </summary>
    internal static string UnknownField(Type type, FieldInfo[] fields, string name)
    {
        for (int i = 0; i < fields.Length; i++)
            if (string.Equals(fields[i].Name, name, StringComparison.OrdinalIgnoreCase))
                return $"{type.Name} has no stored field '{name}' (did you mean '{fields[i].Name}'?)";
        return $"{type.Name} has no stored field '{name}'";
    }

    /// <summary>
    /// Extends a path by one level: an empty path and "items" give "items", and "items[2]" with
    /// "speed" gives "items[2].speed". List indexes are added by the callers, without a dot.
    /// </summary>
    internal static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    #endregion

    #region values

    /// <summary>
    /// The value of <paramref name="e"/> as <paramref name="type"/>. Records are read onto <paramref name="existing"/>
    /// when there is one, so fields the file leaves out keep what the owner's defaults gave them.
    /// </summary>
    internal object? ReadValue(JsonElement e, Type type, string path, object? existing = null)
    {
        // The tests run from special to general. Types with their own JSON shape must be caught
        // before the record branch at the end, which would otherwise read them as an object of
        // fields. Null is accepted for strings, references, arrays, lists and class records, and
        // is an error for numbers, enums and structs.
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.String) throw Expected(path, "a string", e);
            return e.GetString();
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Expected(path, "true or false", e);
        }
        if (type.IsEnum) return ReadEnum(e, type, path);
        // Bool is a primitive too but has returned above; char is still among these and is handled
        // first in ReadNumber.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(e, type, path);

        if (type == typeof(Vector2)) { var v = Floats(e, path, 2, 2, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(e, path, 3, 3, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(e, path, 4, 4, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Rect)) { var v = Floats(e, path, 4, 4, "[x, y, width, height]"); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(e, path);
        if (type == typeof(Color)) return ReadColor(e, path);
        if (type == typeof(Color32)) return (Color32)ReadColor(e, path);
        if (type == typeof(Gradient)) return ReadGradient(e, path);
        if (type == typeof(AnimationCurve)) return ReadCurve(e, path);

        // Must stay ahead of the record branch: an engine object is shared and only pointed at, so
        // it must not be created or filled from the field that refers to it.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(e, type, path);

        if (type.IsArray)
        {
            Type item = type.GetElementType()!;
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) throw Expected(path, "a list", e);
            // A list in the file replaces the old one as a whole. Items are read without an
            // existing value, so each record in it starts from its type's own defaults, not from
            // the item formerly at that index.
            var arr = Array.CreateInstance(item, e.GetArrayLength());
            int i = 0;
            foreach (JsonElement x in e.EnumerateArray()) { arr.SetValue(ReadValue(x, item, $"{path}[{i}]"), i); i++; }
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type item = type.GetGenericArguments()[0];
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) throw Expected(path, "a list", e);
            var list = (IList)Activator.CreateInstance(type, e.GetArrayLength())!;
            int i = 0;
            foreach (JsonElement x in e.EnumerateArray()) { list.Add(ReadValue(x, item, $"{path}[{i}]")); i++; }
            return list;
        }

        // Stops types that cannot be stored before an instance of them is created.
        if (!SerializedFields.IsStorable(type)) throw Fail(path, $"fields of type {type.Name} cannot be stored");
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw Expected(path, "an object", e);
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, "an object", e);
        // The existing object is reused only when its type is exactly the declared one; a subclass
        // instance or null is replaced by a new object. A reused class instance is changed in
        // place, so others that hold it see the new values.
        object record = existing != null && existing.GetType() == type ? existing : Activator.CreateInstance(type)!;
        ReadFields(e, record, path);
        return record;
    }

    object ReadNumber(JsonElement e, Type type, string path)
    {
        // A char is written as a string of exactly one UTF-16 unit: "a" is read, while an empty
        // string, "ab" or a character outside the basic plane fails.
        if (type == typeof(char))
        {
            string? s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (s is { Length: 1 }) return s[0];
            throw Expected(path, "a one-character string", e);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            // A string is accepted for a float only if it is one of the three special names; "1.5"
            // in quotes falls through to the error below.
            if (e.ValueKind == JsonValueKind.String && SpecialFloat(e.GetString(), out double d))
                return type == typeof(float) ? (object)(float)d : d;
            if (e.ValueKind != JsonValueKind.Number) throw Expected(path, "a number", e);
            return type == typeof(float) ? (object)e.GetSingle() : e.GetDouble();
        }
        if (e.ValueKind != JsonValueKind.Number) throw Expected(path, "a number", e);
        // Each arm boxes the value as the field's own type, which the caller's SetValue needs. The
        // TryGet calls return false on a fraction or on overflow, so 300 or 1.5 for a byte gives
        // null and the error below, and nothing is rounded or wrapped.
        object? v = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => e.TryGetInt32(out var x) ? x : null,
            TypeCode.Int64 => e.TryGetInt64(out var x) ? x : null,
            TypeCode.Byte => e.TryGetByte(out var x) ? x : null,
            TypeCode.SByte => e.TryGetSByte(out var x) ? x : null,
            TypeCode.Int16 => e.TryGetInt16(out var x) ? x : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var x) ? x : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var x) ? x : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var x) ? x : null,
            TypeCode.Decimal => e.TryGetDecimal(out var x) ? x : null,
            _ => throw Fail(path, $"fields of type {type.Name} cannot be stored"),
        };
        return v ?? throw Expected(path, $"a whole number that fits a {type.Name}", e);
    }

    // JSON has no infinities; step tangents of curves need them.
    static bool SpecialFloat(string? s, out double d)
    {
        d = s switch
        {
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            "NaN" => double.NaN,
            _ => 0,
        };
        return s is "Infinity" or "-Infinity" or "NaN";
    }

    object ReadEnum(JsonElement e, Type type, string path)
    {
        // A number is converted without checking that the enum defines it, so that values with no
        // name can be read back; ContentWriter writes such values as numbers.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) return Enum.ToObject(type, n);
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // Enum.TryParse would also take numbers in text form, so strings starting with a digit
            // or a minus sign are turned away first. Case is ignored, and several names joined by
            // commas, as in "A, B", are parsed into one combined value.
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(type, s, ignoreCase: true, out object? v)) return v!;
            throw Fail(path, $"'{s}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        throw Expected(path, $"a {type.Name} name or number", e);
    }

    float[] Floats(JsonElement e, string path, int min, int max, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(path, shape, e);
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Expected(path, shape, e);
        // Sized by max, not by the list: with min 3 and max 4, a list of three leaves the last
        // slot at 0. A caller that allows fewer items must check the length itself, as ReadColor
        // does for alpha.
        var v = new float[max];
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray()) { v[i] = (float)ReadNumber(x, typeof(float), $"{path}[{i}]"); i++; }
        return v;
    }

    object ReadQuaternion(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Returns on "euler" and fails on another name, so the loop runs to its end only for
            // an empty object. That then fails in Floats, which wants a list.
            foreach (JsonProperty p in e.EnumerateObject())
            {
                if (p.Name != "euler") throw Fail(Join(path, p.Name), "a rotation is [x, y, z, w] or {\"euler\": [x, y, z]}");
                var a = Floats(p.Value, Join(path, "euler"), 3, 3, "[x, y, z] in degrees");
                return Quaternion.Euler(a[0], a[1], a[2]);
            }
        }
        var v = Floats(e, path, 4, 4, "[x, y, z, w] or {\"euler\": [x, y, z]}");
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    Color ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // Length and digits are checked before FromHex is called, so malformed text is
            // reported with its field path. Seven characters are "#" and three channels, nine add
            // alpha.
            if (s.StartsWith('#') && (s.Length == 7 || s.Length == 9) && IsHex(s.AsSpan(1))) return Color.FromHex(s);
            throw Fail(path, $"expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a], got {Show(e)}");
        }
        // Checked here although Floats would refuse it too, because the message from Floats would
        // not mention the hex forms.
        if (e.ValueKind != JsonValueKind.Array) throw Expected(path, "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]", e);
        var v = Floats(e, path, 3, 4, "[r, g, b] or [r, g, b, a]");
        // A missing alpha means opaque, not the 0 that Floats leaves in the fourth slot.
        return new Color(v[0], v[1], v[2], e.GetArrayLength() == 4 ? v[3] : 1f);
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    Gradient ReadGradient(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, "a gradient {\"colorKeys\": [...], \"alphaKeys\": [...]}", e);
        var g = new Gradient();
        // Starting from a new gradient's keys means that a part the file leaves out keeps them. An
        // explicit null is different: it becomes an empty array at SetKeys.
        GradientColorKey[] colors = g.colorKeys;
        GradientAlphaKey[] alphas = g.alphaKeys;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = Join(path, p.Name);
            if (p.Name == "colorKeys") colors = (GradientColorKey[])ReadValue(p.Value, typeof(GradientColorKey[]), at)!;
            else if (p.Name == "alphaKeys") alphas = (GradientAlphaKey[])ReadValue(p.Value, typeof(GradientAlphaKey[]), at)!;
            else throw Fail(at, "a gradient has only colorKeys and alphaKeys");
        }
        g.SetKeys(colors ?? [], alphas ?? []);
        return g;
    }

    AnimationCurve ReadCurve(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, "a curve {\"keys\": [...]}", e);
        var curve = new AnimationCurve();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = Join(path, p.Name);
            if (p.Name != "keys") throw Fail(at, "a curve has only keys");
            // Null gives a curve without keys, while an object that lacks "keys" leaves the new
            // curve as constructed.
            curve.keys = (Keyframe[]?)ReadValue(p.Value, typeof(Keyframe[]), at) ?? [];
        }
        return curve;
    }

    #endregion

    #region references

    EngineObject? ReadReference(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind == JsonValueKind.Object)
        {
            JsonProperty? only = null;
            int count = 0;
            foreach (JsonProperty p in e.EnumerateObject()) { only = p; count++; }
            // Exactly one property with a string value is required, so an object with both "ref"
            // and "asset" is refused instead of one of them winning.
            if (count == 1 && only is { } p1 && p1.Value.ValueKind == JsonValueKind.String)
            {
                if (p1.Name == "ref") return ResolveId(p1.Value.GetString()!, type, path);
                if (p1.Name == "asset") return ResolveAsset(p1.Value.GetString()!, type, path);
            }
        }
        throw Expected(path, $"a reference {{\"ref\": \"id\"}} or {{\"asset\": \"path\"}} to a {type.Name}", e);
    }

    EngineObject ResolveId(string id, Type type, string path)
    {
        if (!ids.TryGetValue(id, out EngineObject? target)) throw Fail(path, $"no object or component with id '{id}' in this file");
        // The id may name an object while the field wants one of its components, or the other way
        // round; Fit bridges the two.
        EngineObject? fit = Fit(target, type);
        return fit ?? throw Fail(path, $"id '{id}' is a {Describe(target)}, not a {type.Name}");
    }

    /// <summary>The target itself, its object, or its object's component of the wanted type.</summary>
    static EngineObject? Fit(EngineObject target, Type type)
    {
        // A direct match wins. Otherwise the search goes through the owning GameObject: an id on
        // an object satisfies a Transform field through GetComponent, and an id on one component
        // can satisfy a field for a sibling component. Null means that nothing fits.
        if (type.IsInstanceOfType(target)) return target;
        if (target is Component c && type == typeof(GameObject)) return c.gameObject;
        GameObject? go = target as GameObject ?? (target as Component)?.gameObject;
        if (go != null && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        return null;
    }

    static string Describe(EngineObject o) => o is Component c ? $"{c.GetType().Name} on '{c.gameObject.name}'" : o.GetType().Name;

    /// <summary>
    /// The asset at <paramref name="assetPath"/> as <paramref name="type"/>: the scope's entry of that path when it
    /// has one, else the built-in resource. Throws naming the field when there is none or it is of another type.
    /// </summary>
    internal EngineObject ResolveAsset(string assetPath, Type type, string path)
    {
        // An entry in the scope hides a resource of the same path even when its type is wrong:
        // that is an error, and the built-in resources are not tried.
        if (scope?.Find(assetPath) is { } entry)
            return Resources.Pick(entry, type) ?? throw Fail(path, $"entry '{assetPath}' of {scope.description} is a {Describe(entry)}, not a {type.Name}");
        EngineObject? o = Resources.Load(assetPath, type);
        if (o != null) return o;
        // Loads again as the base type only to choose the message, telling a missing path from a
        // resource of the wrong type.
        EngineObject? any = Resources.Load(assetPath, typeof(EngineObject));
        string where = scope == null ? "" : $"no entry '{assetPath}' in {scope.description} and ";
        throw Fail(path, any == null
            ? $"{where}no resource '{assetPath}' under {ContentLoader.Display(Resources.root)}"
            : $"resource '{assetPath}' is a {any.GetType().Name}, not a {type.Name}");
    }

    #endregion

    internal ContentException Expected(string path, string what, JsonElement got) => Fail(path, $"expected {what}, got {Show(got)}");

    /// <summary>
    /// Gives a short form of a value for messages. Containers are only summarised, and longer text
    /// is cut to 57 characters plus three dots, 60 in all.
    /// </summary>
    internal static string Show(JsonElement e)
    {
        string raw = e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
            _ => e.GetRawText(),
        };
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }
}
