#nullable enable
using System.Net;
using System.Net.Sockets;

namespace Crestline.Tests.Shared;

/// <summary>Loopback ports for tests that need one nobody is listening on.</summary>
internal static class LoopbackPorts
{
    /// <summary>
    /// A free loopback port below the system's ephemeral range (read from /proc, 32768 when unknown). A port taken
    /// from port 0 and closed again lies in that range, where any outgoing connection of a parallel test may be given
    /// it — or a client retrying it may connect to itself — so "refused" would not stay refused.
    /// </summary>
    public static int Closed()
    {
        int low = 32768;
        try
        {
            string range = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range");
            low = int.Parse(range.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { }
        int top = Math.Max(2000, low - 1), bottom = Math.Max(1024, top - 8000);
        for (int attempt = 0; attempt < 200; attempt++)
        {
            int port = Random.Shared.Next(bottom, top);
            try
            {
                var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                probe.Stop();
                return port;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException($"no free loopback port between {bottom} and {top}");
    }
}
