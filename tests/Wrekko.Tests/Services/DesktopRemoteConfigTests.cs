using System.Net;
using Wrekko.Engine.Core;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Services;

public class DesktopRemoteConfigTests
{
    private static FirebaseRemoteConfig StartRemoteConfig()
    {
        var rc = new GameObject("RemoteConfig").AddComponent<FirebaseRemoteConfig>();
        FirebaseRemoteConfig.Initialize();
        return rc;
    }

    [Fact]
    public void The_shipped_file_gives_the_live_values_at_start()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();

        Assert.True(FirebaseRemoteConfig.FirebaseConfigReady);
        Assert.Equal("JOYSTICK", RemoteValues.Text("STEERING_TYPE"));
        Assert.Equal("BAR", RemoteValues.Text("USE_ARROW"));
        Assert.True(RemoteValues.FlagTrue("SHOW_GEMS"));
        Assert.True(RemoteValues.FlagTrue("TURN_ON_CANNON_MODE"));
        Assert.Equal("CHALLENGER", RemoteValues.Text("VEHICLE_TYPE"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Layers_stack_with_later_files_winning_and_a_broken_layer_skipped()
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.ShippedFile = f.WriteFile("shipped.json", """{"A":"shipped","B":"shipped","C":"shipped","D":"shipped"}""");
        f.WriteFile(RemoteConfigSources.FileName, """{"B":"data","C":"data"}""");
        RemoteConfigSources.OverrideFile = f.WriteFile("cli.json", """{"C":"cli"}""");

        StartRemoteConfig();

        Assert.Equal("shipped", FirebaseRemoteConfig.GetValueForKey("A"));
        Assert.Equal("data", FirebaseRemoteConfig.GetValueForKey("B"));
        Assert.Equal("cli", FirebaseRemoteConfig.GetValueForKey("C"));

        // the data folder's file breaks: its layer drops out, the others stay
        f.WriteFile(RemoteConfigSources.FileName, """["B","broken"]""");
        FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
        f.Host.Step();

        Assert.Equal("shipped", FirebaseRemoteConfig.GetValueForKey("B"));
        Assert.Equal("cli", FirebaseRemoteConfig.GetValueForKey("C"));
        Assert.Equal("shipped", FirebaseRemoteConfig.GetValueForKey("D"));
        Assert.Contains(f.Errors, e => e.Contains(RemoteConfigSources.FileName));
    }

    [Fact]
    public void A_missing_command_line_file_is_logged_and_the_other_layers_serve()
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.ShippedFile = f.WriteFile("shipped.json", """{"A":"1"}""");
        RemoteConfigSources.OverrideFile = Path.Combine(f.DataDir, "nope.json");
        StartRemoteConfig();
        Assert.Equal("1", FirebaseRemoteConfig.GetValueForKey("A"));
        Assert.Contains(f.Errors, e => e.Contains("nope.json"));
    }

    [Fact]
    public void A_file_over_the_size_cap_is_refused()
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.ShippedFile = f.WriteFile("shipped.json", """{"A":"1"}""");
        f.WriteFile(RemoteConfigSources.FileName, "{\"A\":\"" + new string('x', 300) + "\"}");
        RemoteConfigSources.MaxBytes = 200;
        StartRemoteConfig();
        Assert.Equal("1", FirebaseRemoteConfig.GetValueForKey("A"));
    }

    [Fact]
    public async Task The_address_answer_is_laid_on_top_in_a_later_frame_and_a_broken_one_is_dropped()
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.ShippedFile = f.WriteFile("shipped.json", """{"A":"shipped","B":"shipped"}""");
        RemoteConfigSources.Url = "https://config.example/wrekko";
        var answer = """{"B":"url"}""";
        var handler = new FakeHttpHandler(_ => FakeHttpHandler.Ok(answer)) { Gate = new TaskCompletionSource() };
        ServiceHttp.Client = new HttpClient(handler);
        int fetched = 0;
        void OnFetched() => fetched++;
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += OnFetched;
        try
        {
            var rc = StartRemoteConfig();
            Assert.Equal("shipped", FirebaseRemoteConfig.GetValueForKey("B"));
            Assert.Equal(1, fetched);
            handler.Gate.SetResult();
            handler.Gate = null;
            await ((DesktopRemoteConfigBridge)rc.remoteConfigJava!).UrlFetchTask!;
            Assert.Equal("shipped", FirebaseRemoteConfig.GetValueForKey("B"));

            f.Host.Step();
            Assert.Equal("url", FirebaseRemoteConfig.GetValueForKey("B"));
            Assert.Equal("shipped", FirebaseRemoteConfig.GetValueForKey("A"));
            Assert.Equal(2, fetched);
            Assert.Single(handler.Requests);

            // within the minimum fetch interval the address is not asked again, but its layer stays
            FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
            f.Host.Step();
            Assert.Single(handler.Requests);
            Assert.Equal("url", FirebaseRemoteConfig.GetValueForKey("B"));

            // an hour later it is; a broken answer keeps what we have
            answer = "<html>oops</html>";
            f.Clock.Advance(TimeSpan.FromSeconds(3600));
            FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
            await ((DesktopRemoteConfigBridge)rc.remoteConfigJava!).UrlFetchTask!;
            f.Host.Step();
            Assert.Equal(2, handler.Requests.Count);
            Assert.Equal("url", FirebaseRemoteConfig.GetValueForKey("B"));
            Assert.Contains(f.Errors, e => e.Contains("config.example"));
        }
        finally { FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= OnFetched; }
    }

    [Fact]
    public async Task A_failing_address_is_logged_and_the_files_still_serve()
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.ShippedFile = f.WriteFile("shipped.json", """{"A":"1"}""");
        RemoteConfigSources.Url = "https://config.example/";
        ServiceHttp.Client = new HttpClient(new FakeHttpHandler(_ => new HttpResponseMessage(HttpStatusCode.InternalServerError)));
        var rc = StartRemoteConfig();
        await ((DesktopRemoteConfigBridge)rc.remoteConfigJava!).UrlFetchTask!;
        f.Host.Step();
        Assert.Equal("1", FirebaseRemoteConfig.GetValueForKey("A"));
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("config.example"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://config.example/x")]
    [InlineData("config.example/x")]
    [InlineData("http://config.example/x")]          // plain http to elsewhere: anyone on the way could rewrite it
    [InlineData("http://127.0.0.1.config.example/x")]
    public void Only_https_and_local_http_addresses_are_fetched(string url)
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.Url = url;
        var handler = new FakeHttpHandler(_ => FakeHttpHandler.Ok("{}"));
        ServiceHttp.Client = new HttpClient(handler);
        StartRemoteConfig();
        f.Host.Step();
        Assert.Empty(handler.Requests);
        Assert.NotEmpty(f.Errors);
    }

    [Theory]
    [InlineData("http://localhost:5080/config")]
    [InlineData("http://127.0.0.1:5080/config")]
    public async Task Plain_http_to_this_computer_is_fetched_for_testing(string url)
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.Url = url;
        var handler = new FakeHttpHandler(_ => FakeHttpHandler.Ok("""{"B":"2"}"""));
        ServiceHttp.Client = new HttpClient(handler);
        var rc = StartRemoteConfig();
        await ((DesktopRemoteConfigBridge)rc.remoteConfigJava!).UrlFetchTask!;
        f.Host.Step();
        Assert.Equal("2", FirebaseRemoteConfig.GetValueForKey("B"));
    }

    [Theory]
    [InlineData("https://cfg:s3cr%21t@config.example/x")]
    [InlineData("http://cfg:s3cr%21t@config.example/x")]
    [InlineData("https://cfg:s3cr%21t@[bad")]
    public async Task A_password_in_the_address_is_never_logged(string url)
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.Url = url;
        ServiceHttp.Client = new HttpClient(new FakeHttpHandler(_ => new HttpResponseMessage(HttpStatusCode.InternalServerError)));
        var rc = StartRemoteConfig();
        if (((DesktopRemoteConfigBridge)rc.remoteConfigJava!).UrlFetchTask is { } fetch) await fetch;
        f.Host.Step();
        Assert.Contains(f.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("***@"));
        Assert.DoesNotContain(f.Lines, l => l.Message.Contains("s3cr"));
    }

    [Fact]
    public async Task A_broken_answer_is_logged_as_printable_text()
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.Url = "https://config.example/x";
        ServiceHttp.Client = new HttpClient(new FakeHttpHandler(_ => FakeHttpHandler.Ok("\u001b]0;owned\u0007\u001b[2J" + new string('x', 100_000))));
        var rc = StartRemoteConfig();
        await ((DesktopRemoteConfigBridge)rc.remoteConfigJava!).UrlFetchTask!;
        f.Host.Step();
        var line = Assert.Single(f.Errors, e => e.Contains("config.example"));
        Assert.DoesNotContain(line, c => char.IsControl(c));
        Assert.True(line.Length < 400, line);
    }

    [Fact]
    public async Task The_data_folder_file_can_name_the_address()
    {
        using var f = new ServicesFixture();
        RemoteConfigSources.ShippedFile = f.WriteFile("shipped.json", """{"A":"shipped"}""");
        f.WriteFile(RemoteConfigSources.FileName, """{"REMOTE_CONFIG_URL":"https://config.example/mine"}""");
        var handler = new FakeHttpHandler(_ => FakeHttpHandler.Ok("""{"A":"url"}"""));
        ServiceHttp.Client = new HttpClient(handler);
        var rc = StartRemoteConfig();
        await ((DesktopRemoteConfigBridge)rc.remoteConfigJava!).UrlFetchTask!;
        f.Host.Step();
        Assert.Equal("https://config.example/mine", handler.Requests.Single().Uri!.ToString());
        Assert.Equal("url", FirebaseRemoteConfig.GetValueForKey("A"));
    }
}
