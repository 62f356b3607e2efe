using Glowlane.Engine;

namespace GameTools.CDN;

public partial class BunnyCDNController
{
    /// <summary>Where the CDN lives: the one place that knows the deployment's address.</summary>
    public static class Settings
    {
        /// <summary>The pull zone that serves the content: the first label of the default <see cref="LoadUrl"/>'s host.</summary>
        public const string PullZoneName = "glowlane";

        /// <summary>The environment variable that replaces the built-in address at start (deployments, local CDN servers).</summary>
        public const string LoadUrlVariable = "GLOWLANE_CDN_URL";

        public const string DefaultLoadUrl = "https://" + PullZoneName + ".b-cdn.net/";

        const long DefaultMaxDownloadBytes = 256L * 1024 * 1024;

        static readonly object gate = new();
        static string? loadUrl;
        static long maxDownloadBytes = DefaultMaxDownloadBytes;

        /// <summary>
        /// The base URL of the pull zone: absolute http(s), ending in "/". Tests point it at a loopback server.
        /// Until it is set, the first read takes <see cref="LoadUrlVariable"/>; a malformed value there is logged as
        /// one error and the built-in address is used.
        /// </summary>
        /// <exception cref="ArgumentException">Not an absolute http(s) URL ending in "/".</exception>
        public static string LoadUrl
        {
            get
            {
                string url;
                string? problem = null;
                lock (gate) url = loadUrl ??= FromEnvironment(out problem);
                if (problem != null) ServerEngine.Debug.LogError(problem);
                return url;
            }
            set
            {
                string checkedUrl = Check(value);
                lock (gate) loadUrl = checkedUrl;
            }
        }

        /// <summary>The largest body a download accepts, in bytes (256 MB); a longer one fails like any failed download.</summary>
        /// <exception cref="ArgumentOutOfRangeException">The value is not positive.</exception>
        public static long MaxDownloadBytes
        {
            get => Interlocked.Read(ref maxDownloadBytes);
            set => Interlocked.Exchange(ref maxDownloadBytes, value > 0 ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "The download limit must be positive."));
        }

        /// <summary>
        /// Seconds a download may go without any progress before it fails; 0 waits forever. The time counts from
        /// the last bytes received, so large bundles on slow links are not cut.
        /// </summary>
        public static float StallTimeoutSeconds { get; set; } = 30f;

        /// <summary><see cref="LoadUrl"/> followed by <paramref name="path"/>, nothing inserted or escaped.</summary>
        public static string GetUrlForContent(string path) => LoadUrl + path;

        /// <summary>Back to the start-up state (tests): the address is read again from the environment, built-in time-out and limit.</summary>
        public static void Reset()
        {
            lock (gate) loadUrl = null;
            StallTimeoutSeconds = 30f;
            MaxDownloadBytes = DefaultMaxDownloadBytes;
        }

        static string FromEnvironment(out string? problem)
        {
            string? configured = Environment.GetEnvironmentVariable(LoadUrlVariable);
            problem = null;
            if (string.IsNullOrEmpty(configured) || IsValid(configured)) return configured is { Length: > 0 } ? configured : DefaultLoadUrl;
            problem = $"{LoadUrlVariable} is not an absolute http(s) URL ending in \"/\": " +
                $"{SafeUrl.WithoutUserInfo(configured)}; using {DefaultLoadUrl}";
            return DefaultLoadUrl;
        }

        /// <summary>
        /// The address the player typed, made a base URL: surrounding spaces dropped and a final "/" added; false
        /// (and no <paramref name="url"/>) when it is empty or not an absolute http(s) URL.
        /// </summary>
        public static bool TryNormalize(string? input, out string url)
        {
            url = "";
            string trimmed = input?.Trim() ?? "";
            if (trimmed.Length == 0) return false;
            string candidate = trimmed.EndsWith('/') ? trimmed : trimmed + "/";
            if (!IsValid(candidate)) return false;
            url = candidate;
            return true;
        }

        static string Check(string url) => IsValid(url) ? url
            : throw new ArgumentException("The CDN address must be an absolute http(s) URL ending in \"/\": " + SafeUrl.WithoutUserInfo(url), nameof(url));

        // The base ends in "/" so that no path appended to it can reach another host.
        static bool IsValid(string url) =>
            Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && url.EndsWith('/');
    }
}
