/*
 * Sends the console log through a mailer to an SMTP server that runs inside the test process, and
 * checks what arrives. LoopbackSmtp listens on a port the system picks, records each login and
 * hands the first message to Inbox. Settings points the mailer at that port and decides whether it
 * accepts the self-signed certificate, which selects between delivery and the fallback to a mail
 * link caught by RecordingOpener. The remaining tests cover reading settings from the environment
 * and building the mail link.
 */
using System.Buffers;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Net;
using SmtpServer.Protocol;
using SmtpServer.Storage;

/// <summary>Mailing the console's log to a real SMTP server on loopback over TLS, and the mail-client fallback.</summary>
public sealed class LogMailTests : GameTest
{
    const string Mailbox = "dev@glowlane.test";
    // Made per run, so no test file or log could hold it by accident.
    readonly string password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    readonly X509Certificate2 certificate = SelfSigned();

    sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> opened = new();
        public void Open(string url) => opened.Add(url);
    }

    sealed class Inbox : MessageStore
    {
        /// <summary>
        /// Continuations run asynchronously so that the waiting test does not resume inside the
        /// server's save call and hold up its reply to the client.
        /// </summary>
        public readonly TaskCompletionSource<MimeMessage> received = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancel)
        {
            // The message may arrive as several memory segments, so they are joined into one array
            // for the parser. TrySetResult keeps the first message and ignores later ones, where
            // SetResult would throw.
            received.TrySetResult(MimeMessage.Load(new MemoryStream(buffer.ToArray())));
            return Task.FromResult(SmtpResponse.Ok);
        }
    }

    /// <summary>An SMTP server with implicit TLS on a free loopback port; it stops when the token is cancelled.</summary>
    sealed class LoopbackSmtp : IAsyncDisposable
    {
        /// <summary>
        /// Cancels by itself after 60 seconds, so a test that hangs does not leave the server
        /// running.
        /// </summary>
        readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(60));
        readonly SmtpServer.SmtpServer server;
        readonly Task running;
        public readonly Inbox inbox = new();
        public readonly List<(string user, string password)> logins = new();
        public int port { get; private set; }

        public LoopbackSmtp(X509Certificate2 certificate)
        {
            var started = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            var listeners = new EndpointListenerFactory();
            // Endpoint port 0 lets the system choose, and this event is where the real number
            // becomes known. The handler must be attached before the server starts, or the event
            // could be missed.
            listeners.EndpointStarted += (_, e) => started.TrySetResult(((IPEndPoint)e.LocalEndPoint).Port);
            var services = new ServiceProvider();
            services.Add(listeners);
            services.Add(inbox);
            // Accepts any login and writes it down, so a test can tell which credentials were
            // sent. The lock is there because sessions can call this from different threads.
            services.Add(new DelegatingUserAuthenticator((user, pass) =>
            {
                lock (logins) logins.Add((user, pass));
                return true;
            }));
            ISmtpServerOptions options = new SmtpServerOptionsBuilder().ServerName("localhost")
                .Endpoint(b => b.Endpoint(new IPEndPoint(IPAddress.Loopback, 0)).IsSecure(true).Certificate(certificate).AuthenticationRequired())
                .Build();
            server = new SmtpServer.SmtpServer(options, services);
            running = server.StartAsync(stop.Token);
            // Blocks until the listener reports its port, for at most ten seconds, so the port can
            // be used as soon as the constructor returns.
            port = started.Task.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        }

        public async ValueTask DisposeAsync()
        {
            stop.Cancel();
            // Cancellation is the normal end and is swallowed. A server that does not stop within
            // ten seconds raises a TimeoutException, which is left to fail the test.
            try { await running.WaitAsync(TimeSpan.FromSeconds(10)); } catch (OperationCanceledException) { }
            stop.Dispose();
        }
    }

    static X509Certificate2 SelfSigned()
    {
        using RSA key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // The server needs the key in a form the TLS stack can use.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>
    /// With false there is no extra root, so the self-signed certificate has no chain the client
    /// accepts. With true the root is loaded from the raw data, which carries the certificate
    /// without its private key.
    /// </summary>
    MailSettings Settings(int port, bool trustTheTestCertificate) => new()
    {
        mailbox = Mailbox,
        host = "127.0.0.1",
        port = port,
        account = "reporter",
        password = password,
        implicitTls = true,
        extraTrustedRoot = trustTheTestCertificate ? X509CertificateLoader.LoadCertificate(certificate.RawData) : null,
    };

    /// <summary>
    /// Joins messages and stack traces, so the password checks search both.
    /// </summary>
    static string LoggedText() => string.Join("\n", RecentLogs.All().Select(l => l.message + l.stackTrace));

    [Fact]
    public async Task TheServerReceivesTheLogWithItsSubjectOverTls()
    {
        // The console must be installed before the marker is logged, or the mailed text would lack
        // it.
        DebugConsole.Install();
        Debug.LogWarning("marker: cubes 3+4 missed");
        await using var smtp = new LoopbackSmtp(certificate);
        var opener = new RecordingOpener();
        var mailer = new LogMailer(Settings(smtp.port, trustTheTestCertificate: true), opener);

        Assert.True(await mailer.SendToEmail());
        MimeMessage mail = await smtp.inbox.received.Task.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.StartsWith($"Logs {Application.platform} ", mail.Subject);
        Assert.Equal([Mailbox], mail.To.Mailboxes.Select(m => m.Address));
        Assert.Equal([Mailbox], mail.From.Mailboxes.Select(m => m.Address));
        Assert.Contains("marker: cubes 3+4 missed\n", mail.TextBody);
        Assert.Equal([("reporter", password)], smtp.logins);
        // The mail link is only the fallback, so a delivered mail must not open it as well.
        Assert.Empty(opener.opened);
        Assert.Contains(RecentLogs.All(), l => l.message == "mail with logs sent to " + Mailbox);
        Assert.DoesNotContain(password, LoggedText());
    }

    [Fact]
    public async Task AnUntrustedCertificateIsRefusedAndTheMailClientGetsTheLog()
    {
        DebugConsole.Install();
        // Empties the console so that the link built below holds little more than this test's own
        // line, with its plus sign and space.
        DebugConsole.Clear();
        Debug.Log("a+b c");
        await using var smtp = new LoopbackSmtp(certificate);
        var opener = new RecordingOpener();
        var mailer = new LogMailer(Settings(smtp.port, trustTheTestCertificate: false), opener);
        // Taken before sending, because the failed attempt logs an error of its own and the link
        // is expected to carry the log as it stood before that.
        string log = DebugConsole.LogText();

        Assert.False(await mailer.SendToEmail());

        // The TLS handshake fails before the login step, so neither credentials nor a message may
        // have reached the server.
        Assert.Empty(smtp.logins);
        Assert.False(smtp.inbox.received.Task.IsCompleted);
        Assert.Contains(RecentLogs.All(), l => l.type == LogType.Error && l.message.StartsWith("failed to send email with smtp server "));
        string url = Assert.Single(opener.opened);
        Assert.Equal(LogMailer.MailtoAddress(Mailbox, log), url);
        Assert.DoesNotContain(password, LoggedText());
        Assert.DoesNotContain(password, mailer.settings.ToString());
    }

    /// <summary>
    /// With nothing set, the mailbox is empty, the port is 587 and the settings are not complete.
    /// Port 465 turns on implicit TLS. 70000 is beyond the highest port, 65535, so it falls back to
    /// 587 without implicit TLS.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "", 587, false)]
    [InlineData("dev@x.test", "smtp.x.test", "465", "dev@x.test", 465, true)]
    [InlineData("dev@x.test", "smtp.x.test", "70000", "dev@x.test", 587, false)]
    public void SettingsComeFromTheEnvironment(string? to, string? host, string? port, string mailbox, int expectedPort, bool implicitTls)
    {
        var env = new Dictionary<string, string?> { ["GLOWLANE_MAIL_TO"] = to, ["GLOWLANE_MAIL_HOST"] = host, ["GLOWLANE_MAIL_PORT"] = port };
        // The lookup is passed in as a function, so the cases need not change the variables of the
        // test process.
        MailSettings s = MailSettings.Load(k => env.GetValueOrDefault(k));
        Assert.Equal((mailbox, expectedPort, implicitTls, to != null), (s.mailbox, s.port, s.implicitTls, s.complete));
    }

    /// <summary>
    /// Spaces must become %20, since a plus sign may be shown literally in a mail body, and a real
    /// plus becomes %2B. The characters %, &amp; and ? are escaped too, or they would break up the
    /// address.
    /// </summary>
    [Theory]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("line\n  at X.Y()", "line%0A%20%20at%20X.Y()")]
    [InlineData("50% & more?", "50%25%20%26%20more%3F")]
    public void TheMailtoAddressEscapesTheLogWithoutPlusSigns(string log, string body) =>
        Assert.Equal($"mailto:{Mailbox}?subject=debug_report&body={body}", LogMailer.MailtoAddress(Mailbox, log));

    [Fact]
    public void TheMailtoBodyIsBoundedToTheEndOfTheLog()
    {
        // None of these characters needs escaping, so each takes one place in the address. The end
        // of the log is kept because the newest lines are there, and the 100 in the check below
        // leaves room for the part before the body.
        string url = LogMailer.MailtoAddress(Mailbox, new string('x', 20000) + "END");
        Assert.EndsWith("END", url);
        Assert.True(url.Length < LogMailer.MaxMailtoBodyChars + 100);
    }
}
