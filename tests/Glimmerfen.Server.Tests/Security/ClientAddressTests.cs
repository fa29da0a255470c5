/*
 * Checks how ClientAddress turns a connection and its X-Forwarded-For header into the text that
 * stands for the sender. Each row builds a bare HttpContext, without a server, and compares the
 * result of Of: an IPv4 address, also when it arrives mapped into IPv6, or the /64 network of an
 * IPv6 address.
 */
using System.Net;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Protocol;
using Microsoft.AspNetCore.Http;

namespace Glimmerfen.Server.Tests.Security;

public class ClientAddressTests
{
    [Theory]
    [InlineData("203.0.113.7", null, null, "203.0.113.7")]
    [InlineData("203.0.113.7", null, "198.51.100.1", "203.0.113.7")] // not from a proxy: the header is anyone's
    [InlineData("10.0.0.1", "10.0.0.1", "198.51.100.1", "198.51.100.1")]
    [InlineData("10.0.0.1", "10.0.0.1", "192.0.2.9, 198.51.100.1", "198.51.100.1")] // the client may write the first ones itself
    [InlineData("10.0.0.1", "10.0.0.1,10.0.0.2", "198.51.100.1, 10.0.0.2", "198.51.100.1")]
    [InlineData("10.0.0.1", "10.0.0.1", "not an address", "10.0.0.1")]
    [InlineData("::ffff:203.0.113.7", null, null, "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", null, null, "2001:db8:1:2::/64")]
    public void TheSourceAddressIsThePeerOrWhatATrustedProxySays(string peer, string proxies, string forwarded, string expected)
    {
        // Null proxies leave the list null, which must behave as trusting no one: the second row
        // then ignores its header.
        var addresses = new ClientAddress(new SecuritySettings { TrustedProxies = proxies?.Split(',') });
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(peer);
        if (forwarded is not null)
            context.Request.Headers["X-Forwarded-For"] = forwarded;

        Assert.Equal(expected, addresses.Of(context));
    }
}
