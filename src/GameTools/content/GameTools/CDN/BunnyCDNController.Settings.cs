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

        static string loadUrl = Check(Environment.GetEnvironmentVariable(LoadUrlVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : DefaultLoadUrl);

        /// <summary>The base URL of the pull zone: absolute http(s), ending in "/". Tests point it at a loopback server.</summary>
        /// <exception cref="ArgumentException">Not an absolute http(s) URL ending in "/".</exception>
        public static string LoadUrl
        {
            get => loadUrl;
            set => loadUrl = Check(value);
        }

        /// <summary>
        /// Seconds a download may go without any progress before it fails; 0 waits forever. The time counts from
        /// the last bytes received, so large bundles on slow links are not cut.
        /// </summary>
        public static float StallTimeoutSeconds { get; set; } = 30f;

        /// <summary><see cref="LoadUrl"/> followed by <paramref name="path"/>, nothing inserted or escaped.</summary>
        public static string GetUrlForContent(string path) => LoadUrl + path;

        /// <summary>Back to the built-in address and time-out (tests).</summary>
        public static void Reset()
        {
            loadUrl = DefaultLoadUrl;
            StallTimeoutSeconds = 30f;
        }

        static string Check(string url)
        {
            // The base ends in "/" so that no path appended to it can reach another host.
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || !url.EndsWith('/'))
                throw new ArgumentException("The CDN address must be an absolute http(s) URL ending in \"/\": " + url, nameof(url));
            return url;
        }
    }
}
