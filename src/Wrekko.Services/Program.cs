/*
 * Starts the web service: picks the address and data directory, opens the store, maps the routes
 * and runs until stopped, when the store is disposed.
 */
using Wrekko.Services;

// the publisher's services for a developer or a tester: loopback only unless --urls says otherwise
var builder = WebApplication.CreateSlimBuilder(args);
// UseUrls would replace an address given in the configuration, so the default is set only when
// both settings are empty.
if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
    builder.WebHost.UseUrls("http://127.0.0.1:5080");
builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = Requests.MaxBodyBytes);
var dataDir = builder.Configuration["data-dir"] is { Length: > 0 } d ? d : Path.Combine(Environment.CurrentDirectory, "services-data");
// Has to exist before the store is given a database path inside it.
Directory.CreateDirectory(dataDir);
var store = new ServiceStore(Path.Combine(dataDir, "services.db"));
var campaigns = new Campaigns(builder.Configuration["campaigns"] is { Length: > 0 } c ? c : Path.Combine(dataDir, "campaigns.json"));
var app = builder.Build();
Endpoints.Map(app, store, campaigns, Path.Combine(dataDir, "remote-config.json"));
app.Lifetime.ApplicationStopping.Register(store.Dispose);
app.Logger.LogInformation("Wrekko services: data in {DataDir}", dataDir);
app.Run();
