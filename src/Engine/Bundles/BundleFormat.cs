using System.IO.Hashing;
using System.Text;

namespace Glowlane.Engine;

/// <summary>
/// The bundle file layout, little-endian:
/// magic "GLBN", format version (u16), name (u16 byte count + UTF-8), entry count (u32), the index
/// (per entry: path as u16 byte count + UTF-8, kind byte, offset u32 from the start of the data, length u32),
/// the data (entries back to back in index order, each UTF-8 text except audio entries, which are WAV files), and an XxHash64 (u64) of everything before it.
/// </summary>
internal static class BundleFormat
{
    internal static ReadOnlySpan<byte> Magic => "GLBN"u8;
    internal const ushort Version = 1;
    internal const int MaxNameBytes = 256;
    internal const int MaxPathBytes = 1024;
    /// <summary>Largest bundle read or written (a file claiming more is refused before anything is allocated).</summary>
    internal const int MaxBundleBytes = 1 << 30;
    internal const int ChecksumBytes = 8;
    /// <summary>Magic, version, the shortest name, entry count, checksum.</summary>
    internal const int MinBundleBytes = 4 + 2 + 2 + 1 + 4 + ChecksumBytes;
    /// <summary>The shortest index entry: a one-byte path, kind, offset, length.</summary>
    internal const int MinEntryBytes = 2 + 1 + 1 + 4 + 4;

    const int ChecksumChunk = 1 << 20;

    /// <summary>Why <paramref name="name"/> cannot name a bundle, or null when it can.</summary>
    internal static string? NameProblem(string name)
    {
        if (name.Length == 0) return "it is empty";
        if (HasControl(name)) return "it contains a control character";
        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return $"it is longer than {MaxNameBytes} bytes";
        return null;
    }

    /// <summary>Why <paramref name="path"/> cannot be an entry path (a plain relative path like "Aurora/Decorations/Pine"), or null.</summary>
    internal static string? PathProblem(string path)
    {
        if (path.Length == 0) return "it is empty";
        if (path[0] == '/') return "it starts with '/'";
        if (path.Contains('\\')) return "it contains a backslash";
        if (HasControl(path)) return "it contains a control character";
        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0) return "it has an empty segment";
            if (segment is "." or "..") return $"it has a '{segment}' segment";
        }
        if (Encoding.UTF8.GetByteCount(path) > MaxPathBytes) return $"it is longer than {MaxPathBytes} bytes";
        return null;
    }

    static bool HasControl(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>The checksum of <paramref name="body"/>, reporting the share hashed so far.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> body, Action<float>? progress = null)
    {
        if (progress == null) return XxHash64.HashToUInt64(body);
        var hash = new XxHash64();
        for (int at = 0; at < body.Length;)
        {
            int n = Math.Min(ChecksumChunk, body.Length - at);
            hash.Append(body.Slice(at, n));
            at += n;
            progress((float)((double)at / body.Length));
        }
        progress(1f);
        return hash.GetCurrentHashAsUInt64();
    }

    /// <summary>A string as messages show it: control characters replaced, at most 80 characters.</summary>
    internal static string Printable(string s)
    {
        var b = new StringBuilder(Math.Min(s.Length, 80));
        foreach (char c in s)
        {
            if (b.Length == 77 && s.Length > 80) return b.Append("...").ToString();
            b.Append(char.IsControl(c) ? '?' : c);
        }
        return b.ToString();
    }
}
