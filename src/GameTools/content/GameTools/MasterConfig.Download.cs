using GameTools.CDN;
using Log = ServerEngine.Debug;

namespace GameTools;

public partial class MasterConfig
{
    /// <summary>
    /// Downloads, decodes and installs the master configuration as <see cref="instance"/>. False when the download
    /// failed (the CDN client logged it) or the bytes are not exactly one record with a known status;
    /// <see cref="instance"/> is then unchanged. With a release key in force, a configuration without a good signature
    /// raises <see cref="Signing.ReleaseSignatureException"/>, leaving <see cref="instance"/> unchanged too.
    /// With <paramref name="log"/> the installed record is logged as indented JSON.
    /// </summary>
    public static async Task<bool> Download(bool log = false)
    {
        byte[]? data = await BaseCDNController.Instance.DownloadFileAsync(masterConfigCDNPath, forceDisableCDN: true, request: null);
        if (data == null) return false;
        byte[]? signature = await Signing.ReleaseCheck.Require(masterConfigCDNPath, data);

        MasterConfig config;
        try
        {
            config = Decode(data);
        }
        catch (Exception e)
        {
            Log.Log("master config deserialization exception " + e.Message + "\n" + e.StackTrace);
            return false;
        }

        instance = config;
        downloaded = (config, data, signature);
        if (log) Log.Log("downloaded master config = " + RecordIO.ToJsonText(config, indented: true));
        return true;
    }

    /// <summary>The bytes <see cref="instance"/> was decoded from, when it was downloaded (else null); kept with the release it publishes.</summary>
    public static byte[]? instanceBytes => instance != null && ReferenceEquals(instance, downloaded.config) ? downloaded.bytes : null;

    /// <summary>The signature <see cref="instanceBytes"/> passed, when a release key is in force (else null).</summary>
    public static byte[]? instanceSignature => instanceBytes != null ? downloaded.signature : null;

    static (MasterConfig? config, byte[]? bytes, byte[]? signature) downloaded;

    /// <summary>The record in <paramref name="data"/>, which must hold exactly one.</summary>
    public static MasterConfig Decode(byte[] data)
    {
        var config = new MasterConfig();
        var reader = new BinaryDataReader(data);
        config.Deserialize(reader);
        if (!reader.AtEnd) throw new QuorvexCorruptedOrInvalidDataLayout("trailing bytes after the master config record");
        return config;
    }

    /// <summary>Completes once <see cref="instance"/> is set: at once when it already is, else at the frame after it was set.</summary>
    public static async Task InstanceExistance()
    {
        while (instance == null) await ServerEngine.Frame.one;
    }

    /// <summary>Installs a stand-alone configuration (up to date, no hashes) for tools that run without a CDN.</summary>
    public static void SetForEditorTools() =>
        instance = new MasterConfig { status = VersionStatus.UpToDate, configHash = 0 };
}
