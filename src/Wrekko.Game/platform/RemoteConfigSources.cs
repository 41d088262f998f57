using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Platform;

/// <summary>
/// Where the desktop looks for remote values, later layers winning: the shipped defaults, the data folder's file,
/// the file named on the command line, and an optional address fetched over HTTP.
/// </summary>
public static class RemoteConfigSources
{
    public const string FileName = "remote-config.json";

    /// <summary>The shipped file; null uses content/remote-config.json beside the game.</summary>
    public static string? ShippedFile { get => ShippedFileLocal.Value; set => ShippedFileLocal.Value = value; }
    private static readonly EngineLocal<string?> ShippedFileLocal = new();
    /// <summary>The `--remote-config` file, set by the boot code.</summary>
    public static string? OverrideFile { get => OverrideFileLocal.Value; set => OverrideFileLocal.Value = value; }
    private static readonly EngineLocal<string?> OverrideFileLocal = new();
    /// <summary>A file layer can name the address under this key when no address is set here.</summary>
    public const string UrlKey = "REMOTE_CONFIG_URL";

    /// <summary>An http or https address that answers with a JSON object of values.</summary>
    public static string? Url { get => UrlLocal.Value; set => UrlLocal.Value = value; }
    private static readonly EngineLocal<string?> UrlLocal = new();
    public static TimeSpan UrlTimeout { get => UrlTimeoutLocal.Value; set => UrlTimeoutLocal.Value = value; }
    private static readonly EngineLocal<TimeSpan> UrlTimeoutLocal = new(() => TimeSpan.FromSeconds(10));
    /// <summary>Largest file or answer read; anything bigger is refused.</summary>
    public static long MaxBytes { get => MaxBytesLocal.Value; set => MaxBytesLocal.Value = value; }
    private static readonly EngineLocal<long> MaxBytesLocal = new(() => 1 << 20);

    public static string ShippedPath => ShippedFile ?? ContentPaths.Of(FileName);

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        ShippedFile = null; OverrideFile = null; Url = null;
        UrlTimeout = TimeSpan.FromSeconds(10); MaxBytes = 1 << 20;
    }
}
