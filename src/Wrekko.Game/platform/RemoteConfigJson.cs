using System.Text.Json;
using Wrekko.Engine.Core;

namespace Wrekko.Game.Platform;

/// <summary>Reads a JSON object of remote values into key/value text pairs.</summary>
public static class RemoteConfigJson
{
    /// <summary>
    /// The members of a JSON object text as pairs, in document order: strings as they are, numbers as written,
    /// booleans as "True"/"False", null as "", objects and arrays as their JSON text. Null when the text is not a
    /// JSON object; <paramref name="error"/> then says why.
    /// </summary>
    public static List<RemoteConfigEntry>? TryRead(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                return null;
            }
            var list = new List<RemoteConfigEntry>();
            foreach (var member in doc.RootElement.EnumerateObject())
                list.Add(new RemoteConfigEntry(member.Name, TextOf(member.Value)));
            return list;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    public static string TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => value.GetRawText(),
    };

    /// <summary>Reads a file of remote values; a missing file is null without a word, a broken one is logged.</summary>
    public static List<RemoteConfigEntry>? TryReadFile(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > maxBytes)
            {
                Log.Error($"Remote config: {path} is larger than {maxBytes} bytes; ignored.");
                return null;
            }
            var list = TryRead(File.ReadAllText(path), out var error);
            if (list is null) Log.Error($"Remote config: {path} ignored ({LogText.Excerpt(error, 200)}).");
            return list;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"Remote config: {path} could not be read ({e.Message}); ignored.");
            return null;
        }
    }
}
