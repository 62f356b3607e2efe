using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Glowlane.Engine;

/// <summary>
/// A GLSL 330 program found by name: "Glowlane/Road" is assets/Shaders/Road.vs with Road.fs.
/// Uniforms whose names start with '_' are the material properties; a trailing
/// "// default x y z w" gives the value used when nothing sets them. A line
/// <c>#include "File.glsl"</c> pastes assets/Shaders/File.glsl. A fragment source with the line
/// "// queue transparent" makes the shader's materials transparent by default.
/// </summary>
public sealed partial class Shader : EngineObject
{
    const string Prefix = "Glowlane/";
    static readonly Dictionary<string, Shader> byName = new();
    static readonly Dictionary<string, int> ids = new();
    static readonly List<string> idNames = new();

    Shader(string name, string vertexSource, string fragmentSource)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        var props = new List<ShaderProperty>();
        Collect(vertexSource, props);
        Collect(fragmentSource, props);
        properties = props.ToArray();
        renderQueue = fragmentSource.Contains("// queue transparent", StringComparison.Ordinal)
            ? Engine.RenderQueue.Transparent : Engine.RenderQueue.Geometry;
    }

    /// <summary>Vertex stage source with includes resolved (no #version line: the backend adds it with its variant defines).</summary>
    public string vertexSource { get; }
    public string fragmentSource { get; }
    public ShaderProperty[] properties { get; }

    /// <summary>Render queue of materials made with this shader.</summary>
    public int renderQueue { get; }

    /// <summary>Backend data (compiled programs); the backend owns it.</summary>
    internal object? gpu;

    /// <summary>Folder the shader files are read from (assets/Shaders unless changed).</summary>
    public static string folder => Path.Combine(Application.dataPath, "Shaders");

    /// <summary>The shader of that name; loads it on first use. Throws naming the file when a file is missing.</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (byName)
        {
            if (byName.TryGetValue(name, out var s)) return s;
            string stem = name.StartsWith(Prefix, StringComparison.Ordinal) ? name[Prefix.Length..] : name;
            if (stem.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(stem))
                throw new ArgumentException($"shader name '{name}' does not name a file under {folder}", nameof(name));
            string vs = Read(Path.Combine(folder, stem + ".vs"), name);
            string fs = Read(Path.Combine(folder, stem + ".fs"), name);
            s = new Shader(name, vs, fs);
            byName[name] = s;
            return s;
        }
    }

    /// <summary>A shader made from source text (tests, generated effects); not registered by name.</summary>
    public static Shader FromSource(string name, string vertexSource, string fragmentSource) => new(name, vertexSource, fragmentSource);

    /// <summary>A number standing for a property name; resolve once and use the number on hot paths.</summary>
    public static int PropertyToID(string name)
    {
        lock (ids)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            id = idNames.Count;
            idNames.Add(name);
            ids[name] = id;
            return id;
        }
    }

    internal static string NameOfID(int id) => idNames[id];

    /// <summary>Index into <see cref="properties"/>, or −1.</summary>
    public int FindPropertyIndex(int id)
    {
        for (int i = 0; i < properties.Length; i++) if (properties[i].id == id) return i;
        return -1;
    }

    public bool HasProperty(int id) => FindPropertyIndex(id) >= 0;

    static string Read(string path, string shaderName, int depth = 0)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"shader '{shaderName}': file {path} is missing", path);
        if (depth > 8) throw new InvalidOperationException($"shader '{shaderName}': includes nested too deep at {path}");
        var sb = new StringBuilder();
        foreach (string line in File.ReadAllLines(path))
        {
            Match m = IncludeLine().Match(line);
            if (m.Success) sb.Append(Read(Path.Combine(folder, m.Groups[1].Value), shaderName, depth + 1));
            else sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }

    static void Collect(string source, List<ShaderProperty> into)
    {
        foreach (Match m in UniformLine().Matches(source))
        {
            string type = m.Groups["type"].Value, pname = m.Groups["name"].Value;
            // "X_Count" uniforms are the backend's element counts of vector array X, not properties.
            if (!pname.StartsWith('_') || pname.EndsWith("_Count", StringComparison.Ordinal)) continue;
            bool dup = false;
            for (int i = 0; i < into.Count; i++) dup |= into[i].name == pname;
            if (dup) continue;
            int len = m.Groups["len"].Success ? int.Parse(m.Groups["len"].Value, CultureInfo.InvariantCulture) : 0;
            ShaderPropertyType kind = type switch
            {
                "float" or "int" => ShaderPropertyType.Float,
                "sampler2D" => ShaderPropertyType.Texture,
                _ when len > 0 => ShaderPropertyType.VectorArray,
                _ => ShaderPropertyType.Vector,
            };
            into.Add(new ShaderProperty(pname, kind, len, ParseDefault(m.Groups["def"].Value)));
        }
    }

    static Vector4 ParseDefault(string text)
    {
        Span<float> v = stackalloc float[4];
        int n = 0;
        foreach (string part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (n < 4 && float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) v[n++] = f;
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    [GeneratedRegex(@"^\s*#include\s+""([\w./-]+)""\s*$")]
    private static partial Regex IncludeLine();

    [GeneratedRegex(@"^\s*uniform\s+(?<type>\w+)\s+(?<name>\w+)\s*(\[\s*(?<len>\d+)\s*\])?\s*;[ \t]*(//\s*default\s+(?<def>[-+0-9.eE ]+))?", RegexOptions.Multiline)]
    private static partial Regex UniformLine();
}
