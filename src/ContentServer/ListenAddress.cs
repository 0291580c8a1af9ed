// The addresses the server may listen on, parsed from URLs, with loopback as the only default.
using System.Net;

namespace ContentServer;

public sealed record ListenAddress(IPAddress? Address, int Port, bool IsLocalhostName)
{
    public bool IsLoopback => IsLocalhostName || (Address != null && IPAddress.IsLoopback(Address));

    /// <summary>Parses "http://HOST:PORT"; throws <see cref="ArgumentException"/> for anything else.</summary>
    public static ListenAddress Parse(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
        {
            // "*" and "+" are the usual spellings of "every interface"; Uri does not accept them.
            var wildcard = url.StartsWith("http://*:", StringComparison.Ordinal) || url.StartsWith("http://+:", StringComparison.Ordinal);
            if (wildcard && int.TryParse(url.AsSpan(9).TrimEnd('/'), out var anyPort))
                return new ListenAddress(IPAddress.IPv6Any, anyPort, false);
            throw new ArgumentException($"'{url}' is not an http://HOST:PORT address");
        }
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0)
            throw new ArgumentException($"'{url}' must not have a path");
        if (uri.IsDefaultPort && !url.Contains(":80", StringComparison.Ordinal))
            throw new ArgumentException($"'{url}' must name a port");
        if (uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return new ListenAddress(null, uri.Port, true);
        if (!IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address))
            throw new ArgumentException($"'{url}': listen on an IP address or localhost, not a host name");
        return new ListenAddress(address, uri.Port, false);
    }
}
