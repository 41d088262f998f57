using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Cannon;

/// <summary>Reads the scenery layouts; a missing or broken file leaves the sceneries bare, with one log line.</summary>
public static class CannonLayouts
{
    public const string File = "cannon/sceneries.json";

    public static CannonSceneryFile Load(string? path = null)
    {
        path ??= ContentPaths.Of(File);
        try
        {
            var data = JsonSerializer.Deserialize(System.IO.File.ReadAllText(path), CannonLayoutJsonContext.Default.CannonSceneryFile);
            if (data is not null) return data;
            Log.Error($"Cannon sceneries: {path} is empty; the sceneries stay bare.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"Cannon sceneries: cannot read {path} ({e.Message}); the sceneries stay bare.");
        }
        return new CannonSceneryFile();
    }

    /// <summary>The variant a layout names, or null (logged) for a name no variant has.</summary>
    public static SceneryVariant? VariantOf(CannonLayout layout)
    {
        if (Enum.TryParse<SceneryVariant>(layout.Variant, ignoreCase: false, out var v) && Enum.IsDefined(v)) return v;
        Log.Error($"Cannon sceneries: unknown variant '{layout.Variant}'; that layout is skipped.");
        return null;
    }
}
