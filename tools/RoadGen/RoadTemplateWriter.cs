/*
 * Builds the JSON text of a road template by hand from a description and its centre line. Callers
 * run Quantize first, which changes the line in place; Write then serializes that line and calls
 * SpeedKeys to derive the speed curve from its slope. Write does not round the line itself, so
 * skipping Quantize would leave the stored lengths out of step with the stored points.
 */
using System.Globalization;
using System.Text;
using Glowlane.Engine;

namespace RoadGen;

/// <summary>Writes a road template file: the block's centre line and flags, a mesh filter and a renderer with the road slot.</summary>
public static class RoadTemplateWriter
{
    /// <summary>Spacing of speed-curve keys along the block.</summary>
    const float SpeedKeyStep = 5f;

    public static string Write(RoadDescription road, RoadCenterLine line, string roadMaterialPath)
    {
        // Names and the material path go in without JSON escaping. For names this relies on
        // ParseList, which accepts only ASCII letters, digits and '-'.
        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": \"").Append(road.name).Append("\",\n  \"components\": [\n");
        sb.Append("    {\n      \"type\": \"RoadBlock\",\n      \"fields\": {\n");
        sb.Append("        \"length\": ").Append(F(line.length)).Append(",\n");
        sb.Append("        \"curly\": ").Append(road.curly ? "true" : "false").Append(",\n");
        sb.Append("        \"doNotDecor\": ").Append(road.doNotDecor ? "true" : "false").Append(",\n");
        sb.Append("        \"customSpeedCoeff\": {\"keys\": [");
        AppendKeys(sb, SpeedKeys(road, line));
        sb.Append("]},\n");
        AppendVectors(sb, "centerPositions", line.centerPositions);
        sb.Append(",\n");
        AppendVectors(sb, "ups", line.ups);
        sb.Append(",\n");
        AppendVectors(sb, "forwards", line.forwards);
        sb.Append(",\n        \"pieceLengthes\": [");
        for (int i = 0; i < line.pieceLengthes.Count; i++)
        {
            if (i > 0) sb.Append(i % 16 == 0 ? ",\n          " : ", ");
            sb.Append(F(line.pieceLengthes[i]));
        }
        sb.Append("]\n      }\n    },\n");
        sb.Append("    {\"type\": \"MeshFilter\"},\n");
        sb.Append("    {\"type\": \"MeshRenderer\", \"fields\": {\"slots\": [{\"asset\": \"").Append(roadMaterialPath).Append("\"}]}}\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Rounds the line to what the file stores, recomputing lengths from the stored points so they agree.</summary>
    public static void Quantize(RoadCenterLine line)
    {
        // Ups and forwards are indexed by point, so both need an entry for each centre position.
        // Vectors are normalized before rounding, which keeps them within rounding error of unit
        // length.
        for (int i = 0; i < line.centerPositions.Count; i++)
        {
            line.centerPositions[i] = Round(line.centerPositions[i]);
            line.ups[i] = Round(line.ups[i].normalized);
            line.forwards[i] = Round(line.forwards[i].normalized);
        }
        // The running sum stays unrounded and only the stored copies are rounded, so rounding
        // errors do not pile up along the road. Entry i - 1 is the distance from the road's start
        // to point i: pieces of 2, 3 and 4 are stored as 2, 5, 9.
        float sum = 0f;
        for (int i = 1; i < line.centerPositions.Count; i++)
        {
            sum += Vector3.Distance(line.centerPositions[i - 1], line.centerPositions[i]);
            line.pieceLengthes[i - 1] = MathF.Round(sum, 4);
        }
        // The last cumulative entry is the total length, so the line needs at least two points.
        line.length = line.pieceLengthes[^1];
    }

    /// <summary>Speed coefficient keys from the slope: 1 on the flat, above 1 going down.</summary>
    public static List<Keyframe> SpeedKeys(RoadDescription road, RoadCenterLine line)
    {
        var keys = new List<Keyframe>();
        // The step count is rounded so that evenly spaced keys reach both ends. A length of 12
        // gives 2 steps and keys at 0, 6 and 12; a length of 2 would round to 0 steps, so the
        // minimum of 1 keeps a key at each end.
        int steps = Math.Max(1, (int)MathF.Round(line.length / SpeedKeyStep));
        for (int k = 0; k <= steps; k++)
        {
            float d = line.length * k / steps;
            // The y of a unit forward vector is the sine of the pitch, negative going down. With
            // slopeSpeed 0.5 and y = -0.2 the coefficient is 1 + 0.1 = 1.1.
            float pitchSine = ForwardAt(line, d).y;
            keys.Add(new Keyframe(d, 1f - road.slopeSpeed * pitchSine));
        }
        // Straight pieces between keys: tangents are the neighbouring slopes.
        for (int k = 0; k < keys.Count; k++)
        {
            // This needs a second pass because the outgoing slope depends on the next key.
            // Rewriting a key keeps its time and value, so later slopes are unaffected; the outer
            // ends get 0.
            float inT = k > 0 ? Slope(keys[k - 1], keys[k]) : 0f;
            float outT = k + 1 < keys.Count ? Slope(keys[k], keys[k + 1]) : 0f;
            keys[k] = new Keyframe(keys[k].time, keys[k].value, inT, outT);
        }
        return keys;
    }

    /// <summary>
    /// The two times must differ, which holds for neighbouring keys of a road with positive length.
    /// </summary>
    static float Slope(Keyframe a, Keyframe b) => (b.value - a.value) / (b.time - a.time);

    static Vector3 ForwardAt(RoadCenterLine line, float d)
    {
        float avg = line.length / line.pieceLengthes.Count;
        int i = RoadSampling.StartIndex(line.pieceLengthes, avg, d);
        RoadSampling.SamplePiece(line.centerPositions, line.ups, line.forwards, line.pieceLengthes, i, d, out _, out _, out Vector3 f);
        return f;
    }

    static void AppendKeys(StringBuilder sb, List<Keyframe> keys)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            Keyframe k = keys[i];
            if (i > 0) sb.Append(", ");
            sb.Append("{\"time\": ").Append(F(k.time)).Append(", \"value\": ").Append(F(k.value))
              .Append(", \"inTangent\": ").Append(F(k.inTangent)).Append(", \"outTangent\": ").Append(F(k.outTangent)).Append('}');
        }
    }

    /// <summary>
    /// Puts six vectors on a row and adds no comma after the closing bracket; Write supplies the
    /// separators between fields.
    /// </summary>
    static void AppendVectors(StringBuilder sb, string field, List<Vector3> list)
    {
        sb.Append("        \"").Append(field).Append("\": [");
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(i % 6 == 0 ? ",\n          " : ", ");
            Vector3 v = list[i];
            sb.Append('[').Append(F(v.x)).Append(", ").Append(F(v.y)).Append(", ").Append(F(v.z)).Append(']');
        }
        sb.Append(']');
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.x, 4), MathF.Round(v.y, 4), MathF.Round(v.z, 4));

    static string F(float v)
    {
        if (v == 0f) return "0"; // no "-0"
        // The invariant culture keeps '.' as the decimal separator; a decimal comma would break
        // the JSON.
        return MathF.Round(v, 5).ToString("0.#####", CultureInfo.InvariantCulture);
    }
}
