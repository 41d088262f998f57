/*
 * Checks which addresses PublisherServices accepts for the publisher service and which source of
 * the address wins. The tests set an address, directly or through the remote configuration, and
 * read back what Endpoint builds from it.
 */
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Tests.Services;

namespace Wrekko.Tests.Publisher;

public class PublisherServicesTests
{
    /// <summary>
    /// A path in the address is kept, so /base becomes /base/send-data/v1, and a trailing slash is
    /// not doubled. A null expectation means that no endpoint is given at all.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/send-data/v1")]
    [InlineData("http://localhost:5080/base", "http://localhost:5080/base/send-data/v1")]
    [InlineData("https://publisher.example/", "https://publisher.example/send-data/v1")]
    [InlineData("http://publisher.example/", null)]   // plain http off this computer could be rewritten on the way
    [InlineData("file:///tmp/x", null)]
    [InlineData("", null)]
    public void Endpoints_hang_off_a_service_that_is_https_or_this_computer(string url, string? expected)
    {
        using var f = new ServicesFixture();
        PublisherServices.Url = url;
        Assert.Equal(expected, PublisherServices.Endpoint("send-data/v1")?.AbsoluteUri);
        // A refused address must also leave a line in the log; for the empty one no line is
        // demanded.
        if (expected is null && url.Length > 0) Assert.Contains(f.Lines, l => l.Message.Contains("nothing is sent"));
    }

    [Fact]
    public void Without_a_command_line_address_the_remote_configuration_can_name_the_service()
    {
        using var f = new ServicesFixture();
        ORVEX.StartORVEX();
        FirebaseRemoteConfig.instance!.ConfigJsonReceiver("""{"PUBLISHER_SERVICES_URL":"http://127.0.0.1:7000"}""");
        Assert.Equal("http://127.0.0.1:7000/attribution", PublisherServices.Endpoint("attribution")?.AbsoluteUri);
        // An address set directly takes over from the one already received remotely: the port
        // changes from 7000 to 7001.
        PublisherServices.Url = "http://127.0.0.1:7001";
        Assert.Equal("http://127.0.0.1:7001/attribution", PublisherServices.Endpoint("attribution")?.AbsoluteUri);
    }
}
