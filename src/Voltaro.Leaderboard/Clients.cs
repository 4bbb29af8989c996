using System.Net;
using System.Net.Sockets;

namespace Voltaro.Leaderboard;

/// <summary>Who a request comes from, as the shared limits count it.</summary>
public static class Clients
{
    /// <summary>
    /// An IPv4 address as itself; an IPv6 address by its /64, which one household or host is handed whole,
    /// so stepping through it buys no fresh limits.
    /// </summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
