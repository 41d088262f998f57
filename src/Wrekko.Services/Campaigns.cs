using System.Text.Json;

namespace Wrekko.Services;

/// <summary>
/// The cross-promotion campaigns, from a JSON file: per app id, a "videos" and a "banners" campaign, each with its
/// "campaignId" and "queue". Read at each request, so a tester can edit it while the service runs.
/// </summary>
public sealed class Campaigns(string path)
{
    public const long MaxFileBytes = 1 << 20;

    public string Path { get; } = path;

    /// <summary>The campaign of <paramref name="kind"/> ("videos" or "banners") for the app, or null for none.</summary>
    public JsonElement? For(string appId, string kind, ILogger log)
    {
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileBytes) { log.LogError("campaigns file {Path} is over {Max} bytes; ignored", Path, MaxFileBytes); return null; }
            using var doc = JsonDocument.Parse(File.ReadAllText(Path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(appId, out var app)
                && app.ValueKind == JsonValueKind.Object && app.TryGetProperty(kind, out var c) && c.ValueKind == JsonValueKind.Object)
                return c.Clone();
            return null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.LogError("campaigns file {Path} cannot be read: {Message}", Path, e.Message);
            return null;
        }
    }
}
