/*
 * Builds the JSON text of a mesh by hand, with a fixed field order and culture-independent
 * numbers. Write sends each vertex array through its local List function, and N formats each
 * component; the generator's main program also uses N for piece offsets.
 */
using System.Globalization;
using System.Text;
using Glowlane.Engine;

namespace DecorGen;

/// <summary>Writes a mesh in the content mesh format (positions, normals, uv, colours, triangles), rounded to 0.0001.</summary>
static class MeshFileWriter
{
    public static string Write(Mesh mesh)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": \"").Append(mesh.name).Append("\",\n");
        List("vertices", mesh.vertices, v => $"[{N(v.x)}, {N(v.y)}, {N(v.z)}]");
        List("normals", mesh.normals, v => $"[{N(v.x)}, {N(v.y)}, {N(v.z)}]");
        List("uv", mesh.uv, v => $"[{N(v.x)}, {N(v.y)}]");
        List("colors", mesh.colors, c => $"[{N(c.r)}, {N(c.g)}, {N(c.b)}, {N(c.a)}]");
        sb.Append("  \"triangles\": [").Append(string.Join(", ", mesh.triangles)).Append("]\n}\n");
        return sb.ToString();

        // Each list ends with a comma, so another field must follow it; "triangles" comes last and
        // closes the object.
        void List<T>(string field, T[] items, Func<T, string> format)
        {
            sb.Append("  \"").Append(field).Append("\": [");
            for (int i = 0; i < items.Length; i++)
            {
                if (i > 0) sb.Append(',');
                // Eight items to a row: items 0, 8 and 16 start new lines.
                sb.Append(i % 8 == 0 ? "\n    " : " ");
                sb.Append(format(items[i]));
            }
            sb.Append("\n  ],\n");
        }
    }

    public static string N(float f)
    {
        float r = MathF.Round(f, 4);
        // A tiny negative such as -0.00001 rounds to negative zero, which equals 0 and is
        // replaced, so the text is "0" and not "-0".
        return (r == 0f ? 0f : r).ToString("0.####", CultureInfo.InvariantCulture);
    }
}
