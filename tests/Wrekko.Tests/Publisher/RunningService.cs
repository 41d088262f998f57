using System.Net;
using System.Text;

namespace Wrekko.Tests.Publisher;

/// <summary>One real service for the request checks of this class.</summary>
public sealed class RunningService : IDisposable
{
    public ServiceProcess Service { get; } = new();
    // a ceiling for a machine busy with the rest of the suite, not a speed check
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public RunningService()
    {
        // a fresh connection per request: a refused oversized body ends the server's side of its connection, and a
        // reused one would fail the next test's request however sound the service is
        Http.DefaultRequestHeaders.ConnectionClose = true;
        File.WriteAllText(Path.Combine(Service.DataDir, "campaigns.json"), """
            {"com.wrekko.desktop":{"videos":{"campaignId":"c1","queue":[{"appId":"other","displayName":"Other","appType":"video","clickUrl":"https://example.com","assetUrl":"https://example.com/v.mp4"}]}}}
            """);
        File.WriteAllText(Path.Combine(Service.DataDir, "remote-config.json"), """{"ZEPHYL_ACTIVE":"TRUE"}""");
        Service.Start();
    }

    public (HttpStatusCode Code, string Body) Post(string path, string body, string type = "application/json")
    {
        using var content = new StringContent(body, Encoding.UTF8);
        content.Headers.ContentType = new(type);
        using var r = Http.PostAsync(Service.Url + path, content).Result;
        return (r.StatusCode, r.Content.ReadAsStringAsync().Result);
    }

    public string Get(string path) => Http.GetStringAsync(Service.Url + path).Result;

    public void Dispose() { Http.Dispose(); Service.Dispose(); }
}
