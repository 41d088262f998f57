/*
 * Reads an HTTP request body under a size cap, parses it into a JSON object and checks single
 * fields of it. ReadObject comes first: its Error is null only on success, and the field methods
 * then work on the element it returned. The Require methods share one ref error, so a caller can
 * chain them and look at it once at the end, where the first failure still stands.
 */
using System.Text;
using System.Text.Json;

namespace Wrekko.Services;

/// <summary>Reading and checking request bodies: bounded, JSON objects only, every required field present.</summary>
public static class Requests
{
    public const long MaxBodyBytes = 64 * 1024;

    /// <summary>The body as a JSON object, or an error text for the 400 answer.</summary>
    public static async Task<(JsonElement Body, string Text, string? Error)> ReadObject(HttpRequest request)
    {
        // A request sent without a length has a null ContentLength and passes this test; the count
        // in the loop below then holds the limit.
        if (request.ContentLength is > MaxBodyBytes) return (default, "", $"body over {MaxBodyBytes} bytes");
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (default, "", "Content-Type must be application/json");
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            // Tested before the write, so the buffer never holds more than 65536 bytes; a body of
            // just that size is accepted.
            if (buffer.Length + read > MaxBodyBytes) return (default, "", $"body over {MaxBodyBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        var text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (default, text, "body must be a JSON object");
            // The clone outlives doc, which is disposed on return and would leave a plain
            // RootElement unusable.
            return (doc.RootElement.Clone(), text, null);
        }
        catch (JsonException e) { return (default, text, "body is not JSON: " + e.Message); }
    }

    /// <summary>The string field <paramref name="name"/>, or null when absent or of another type.</summary>
    public static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static string? RequireText(JsonElement o, string name, int maxLength, ref string? error)
    {
        // An earlier error is kept and this field is not looked at.
        if (error is not null) return null;
        var v = Text(o, name);
        if (string.IsNullOrEmpty(v)) error = $"'{name}' must be a non-empty string";
        else if (v.Length > maxLength) error = $"'{name}' is longer than {maxLength}";
        return v;
    }

    public static void RequireDigits(JsonElement o, string name, ref string? error)
    {
        var v = RequireText(o, name, 20, ref error);
        // With no error, v is known to be non-null and 1 to 20 characters long; "-5" fails on its
        // sign.
        if (error is null && !v!.All(char.IsAsciiDigit)) error = $"'{name}' must be Unix seconds as text";
    }
}
