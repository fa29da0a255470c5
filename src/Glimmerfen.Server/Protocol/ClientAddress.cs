using System.Net;
using Glimmerfen.Server.Accounts;
using Microsoft.AspNetCore.Http;

namespace Glimmerfen.Server.Protocol;

/// <summary>
/// The address a request came from, for the limits per address: the connection's peer, or, when that peer
/// is a trusted proxy, the last address in X-Forwarded-For that is not itself a trusted proxy. An IPv6
/// address counts as its /64 network: one subscriber gets a whole /64 and can pick any address in it.
/// </summary>
public sealed class ClientAddress(SecuritySettings settings)
{
    private const string ForwardedFor = "X-Forwarded-For";
    private readonly HashSet<IPAddress> proxies = settings.AcceptedProxies.Select(p => Normal(IPAddress.Parse(p))).ToHashSet();

    public string Of(HttpContext context) => Limited(Find(context));

    private IPAddress Find(HttpContext context)
    {
        var peer = context.Connection.RemoteIpAddress is { } remote ? Normal(remote) : IPAddress.None;
        if (proxies.Count == 0 || !proxies.Contains(peer))
            return peer;
        var hops = context.Request.Headers[ForwardedFor].SelectMany(h => (h ?? "").Split(',')).Select(h => h.Trim()).ToList();
        for (var i = hops.Count - 1; i >= 0; i--)
        {
            if (!IPAddress.TryParse(hops[i], out var hop))
                return peer; // a broken header says nothing reliable beyond the proxy
            hop = Normal(hop);
            if (!proxies.Contains(hop))
                return hop;
        }
        return peer;
    }

    private static string Limited(IPAddress address)
    {
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
