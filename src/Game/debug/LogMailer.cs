using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

/// <summary>
/// Where the log goes: the developers' mailbox and the SMTP server that takes it. Read from the persistent
/// data folder's "debug_mail_settings" JSON file and the GLOWLANE_MAIL_* variables (which win); nothing is built in.
/// </summary>
public sealed record MailSettings
{
    public const string FileName = "debug_mail_settings";
    public const int MaxFileBytes = 16 * 1024;
    public const int ImplicitTlsPort = 465;

    public string mailbox { get; init; } = "";
    public string host { get; init; } = "";
    public int port { get; init; } = 587;
    public string account { get; init; } = "";
    public string password { get; init; } = "";
    /// <summary>TLS from the first byte; otherwise STARTTLS, which must succeed.</summary>
    public bool implicitTls { get; init; }
    /// <summary>An extra root the server's chain may end in (a company CA); the system's roots always count.</summary>
    public X509Certificate2? extraTrustedRoot { get; init; }

    public bool complete => mailbox.Length > 0 && host.Length > 0;

    /// <summary>The file's values, then the environment's over them.</summary>
    public static MailSettings Load(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        MailSettings s = FromFile(Path.Combine(Application.persistentDataPath, FileName)) ?? new MailSettings();
        string? port = environment("GLOWLANE_MAIL_PORT");
        string? tls = environment("GLOWLANE_MAIL_IMPLICIT_TLS");
        s = s with
        {
            mailbox = environment("GLOWLANE_MAIL_TO") ?? s.mailbox,
            host = environment("GLOWLANE_MAIL_HOST") ?? s.host,
            port = int.TryParse(port, out int p) && p is > 0 and < 65536 ? p : s.port,
            account = environment("GLOWLANE_MAIL_USER") ?? s.account,
            password = environment("GLOWLANE_MAIL_PASSWORD") ?? s.password,
        };
        return s with { implicitTls = tls != null ? tls is "1" or "true" : s.implicitTls || s.port == ImplicitTlsPort };
    }

    static MailSettings? FromFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"larger than {MaxFileBytes} bytes");
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            JsonElement r = doc.RootElement;
            string Text(string key) => r.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            return new MailSettings
            {
                mailbox = Text("mailbox"),
                host = Text("host"),
                port = r.TryGetProperty("port", out JsonElement p) && p.TryGetInt32(out int n) && n is > 0 and < 65536 ? n : 587,
                account = Text("account"),
                password = Text("password"),
                implicitTls = r.TryGetProperty("implicitTls", out JsonElement t) && t.ValueKind == JsonValueKind.True,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Debug.LogWarning($"mail settings in {FileName} unreadable: {e.Message}");
            return null;
        }
    }

    // The password never shows in a log line or on screen.
    public override string ToString() => $"MailSettings {{ mailbox = {mailbox}, host = {host}:{port}, account = {account}, password = ***, implicitTls = {implicitTls} }}";
}

/// <summary>Opens addresses with the desktop's handler (the mail client for "mailto:").</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>xdg-open on Linux, open on macOS, the shell elsewhere.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var info = OperatingSystem.IsLinux() ? new ProcessStartInfo("xdg-open")
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
            : new ProcessStartInfo(url) { UseShellExecute = true };
        if (!info.UseShellExecute) info.ArgumentList.Add(url);
        try { Process.Start(info)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogError("no handler for the address: " + e.Message);
        }
    }
}

/// <summary>
/// Mails the console's log to the developers over SMTP with TLS and the standard check of the server's
/// certificate; when that fails, hands it to the device's mail client instead.
/// </summary>
public sealed class LogMailer(MailSettings settings, IUrlOpener opener)
{
    public const int TimeoutMilliseconds = 30000;
    /// <summary>A mail-client address carries at most this much of the log (the end of it).</summary>
    public const int MaxMailtoBodyChars = 8000;

    public MailSettings settings { get; } = settings;

    public static LogMailer FromSettings() => new(MailSettings.Load(), new DesktopUrlOpener());

    /// <summary>Sends the console's log; on failure falls back to the mail client. True when the server took it.</summary>
    public async Task<bool> SendToEmail()
    {
        string text = DebugConsole.LogText();
        try
        {
            await SendMailToDev(text);
            Debug.Log("mail with logs sent to " + settings.mailbox);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("failed to send email with smtp server " + e.Message);
            SendEmail(text);
            return false;
        }
    }

    public static string Subject(DateTime now) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Logs {0} {1}", Application.platform, now);

    public async Task SendMailToDev(string body, CancellationToken cancel = default)
    {
        if (!settings.complete) throw new InvalidOperationException("no developers' mailbox or SMTP server is configured");
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(settings.mailbox));
        message.To.Add(MailboxAddress.Parse(settings.mailbox));
        message.Subject = Subject(DateTime.Now);
        message.Body = new TextPart("plain") { Text = body };

        using var client = new SmtpClient { Timeout = TimeoutMilliseconds };
        client.ServerCertificateValidationCallback = ValidateServerCertificate;
        await client.ConnectAsync(settings.host, settings.port, settings.implicitTls ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTls, cancel);
        if (settings.account.Length > 0) await client.AuthenticateAsync(settings.account, settings.password, cancel);
        await client.SendAsync(message, cancel);
        await client.DisconnectAsync(true, cancel);
    }

    /// <summary>The platform's verdict; a chain that only fails for want of a root may end in the configured extra root.</summary>
    bool ValidateServerCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || settings.extraTrustedRoot == null || certificate == null) return false;
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.Add(settings.extraTrustedRoot);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return custom.Build(leaf);
    }

    /// <summary>The device's mail client with the log as the body.</summary>
    public void SendEmail(string text) => opener.Open(MailtoAddress(settings.mailbox, text));

    /// <summary>"mailto:" + mailbox + "?subject=debug_report&amp;body=" + the escaped text, every "+" as "%20".</summary>
    public static string MailtoAddress(string mailbox, string text)
    {
        if (text.Length > MaxMailtoBodyChars) text = text[^MaxMailtoBodyChars..];
        return "mailto:" + mailbox + "?subject=debug_report&body=" + System.Net.WebUtility.UrlEncode(text).Replace("+", "%20");
    }
}
