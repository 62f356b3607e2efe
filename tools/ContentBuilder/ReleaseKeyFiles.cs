using System.Security.Cryptography;
using System.Text;
using GameTools.Signing;

namespace ContentBuilder;

/// <summary>The release key pair on disk: made by --new-key, the private half read by --sign.</summary>
public static class ReleaseKeyFiles
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode GroupOrOthers = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Writes a new pair as DIR/release.key (owner only) and DIR/release.pub; an existing pair is never replaced.</summary>
    public static (string privatePath, string publicPath, string keyId) NewKey(string dir)
    {
        string privatePath = Path.Combine(dir, ReleaseKeys.PrivateFileName), publicPath = Path.Combine(dir, ReleaseKeys.PublicFileName);
        if (File.Exists(privatePath) || File.Exists(publicPath))
            throw new BuildError($"{dir}: already holds a release key; a new one would strand every device built with it (see docs/content-delivery.md on rotating the key)");
        using ECDsa key = ReleaseKeys.Create();
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            WriteNew(privatePath, Encoding.ASCII.GetBytes(ReleaseKeys.PrivatePem(key)), ownerOnly: true);
            WriteNew(publicPath, Encoding.ASCII.GetBytes(ReleaseKeys.PublicPem(key)), ownerOnly: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BuildError($"{dir}: the key pair cannot be written: {e.Message}", e);
        }
        return (privatePath, publicPath, ReleaseKeys.IdOf(key));
    }

    /// <summary>The private key at <paramref name="path"/>; refused when others can read the file.</summary>
    public static ECDsa LoadPrivate(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path) && (File.GetUnixFileMode(path) & GroupOrOthers) != 0)
            throw new BuildError($"{path}: others can read this private key; chmod 600 {path}");
        try
        {
            return ReleaseKeys.PrivateFromPem(ReleaseKeys.ReadText(path), path);
        }
        catch (ReleaseKeyException e)
        {
            throw new BuildError(e.Message, e);
        }
    }

    // A new file, complete or absent: written under a temporary name (created with its final mode), then moved
    // into place without replacing anything.
    static void WriteNew(string path, byte[] bytes, bool ownerOnly)
    {
        string temporary = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = ownerOnly ? OwnerOnly : OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        try
        {
            using (var file = new FileStream(temporary, options))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: false);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
