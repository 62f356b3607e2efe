using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

// Serves a CDN folder over HTTP on 127.0.0.1, so the game can be pointed at it with GLOWLANE_CDN_URL.
// Usage: dotnet run --project tools/CdnServer -- --root FOLDER [--port N]   (port 0 picks a free one)

string? root = null;
int port = 8080;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out int p) && p is >= 0 and <= 65535: port = p; i++; break;
        default:
            Console.Error.WriteLine("usage: CdnServer --root FOLDER [--port N]");
            return 2;
    }
}
if (root == null || !Directory.Exists(root))
{
    Console.Error.WriteLine("usage: CdnServer --root FOLDER [--port N]  (the folder must exist)");
    return 2;
}
root = Path.GetFullPath(root);

var builder = WebApplication.CreateSlimBuilder();
builder.Logging.SetMinimumLevel(LogLevel.Warning);
builder.WebHost.ConfigureKestrel(o => o.Listen(IPAddress.Loopback, port));
var app = builder.Build();

// CDN files have no extension ("masterConfig", bundle ids), so every file is plain bytes.
// The physical provider keeps requests inside the root and hides dot files.
app.UseStaticFiles(new StaticFileOptions
{
    FileProvider = new PhysicalFileProvider(root),
    ContentTypeProvider = new FileExtensionContentTypeProvider(),
    ServeUnknownFileTypes = true,
    DefaultContentType = "application/octet-stream",
});

await app.StartAsync();
var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
foreach (string address in addresses?.Addresses ?? []) Console.WriteLine($"Serving {root} at {address}/");
await app.WaitForShutdownAsync();
return 0;
