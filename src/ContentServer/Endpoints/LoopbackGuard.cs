// Keeps the admin and query endpoints to callers on this machine.
using System.Net;
using ContentServer.Faults;

namespace ContentServer.Endpoints;

/// <summary>
/// Middleware that answers 403 on the paths FaultMiddleware.IsControlPath names unless the peer
/// address is loopback, and passes other requests on.
/// </summary>
public sealed class LoopbackGuard(RequestDelegate next)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (FaultMiddleware.IsControlPath(context.Request.Path.Value ?? "/") && !IsLoopback(context.Connection.RemoteIpAddress))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        await next(context);
    }

    public static bool IsLoopback(IPAddress? address)
    {
        // A connection without a known peer address counts as remote.
        if (address == null) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }
}
