using System.Diagnostics;
using Wrekko.Engine.Core;

namespace Wrekko.Desktop.Platform;

/// <summary>Opens web addresses with the desktop's opener: http(s) only, passed as one argument, never through a shell.</summary>
public static class UrlLauncher
{
    /// <summary>The absolute http(s) address to hand over, or null when the text is not one.</summary>
    public static string? Accept(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.AbsoluteUri;
    }

    public static void Open(string url)
    {
        var accepted = Accept(url);
        if (accepted is null)
        {
            Log.Warning($"not opening '{url}': only http and https addresses are opened");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(accepted);
            using var p = Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Warning($"could not open {accepted}: {e.Message}");
        }
    }
}
