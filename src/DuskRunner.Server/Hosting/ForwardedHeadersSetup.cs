using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace DuskRunner.Server.Hosting;

/// <summary>
/// Believes <c>X-Forwarded-For</c> and <c>X-Forwarded-Proto</c> only from the configured reverse proxies
/// (<c>ForwardedHeaders:KnownProxies:N</c>, <c>ForwardedHeaders:KnownNetworks:N</c>); with none configured the
/// headers are ignored and the client address is the connection's.
/// </summary>
public static class ForwardedHeadersSetup
{
    public static bool Enabled(ServerSettings settings) => settings.KnownProxies.Count > 0 || settings.KnownNetworks.Count > 0;

    /// <summary>The framework's options for the configured proxies; a malformed address is a bad setting.</summary>
    public static ForwardedHeadersOptions Options(ServerSettings settings)
    {
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // One proxy in front: the last address it adds is the client's.
            ForwardLimit = 1,
        };
        // The framework trusts loopback by default; only what the operator lists counts here.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        for (int i = 0; i < settings.KnownProxies.Count; i++)
        {
            if (!IPAddress.TryParse(settings.KnownProxies[i], out var address))
                throw new StartupFailure(ExitCodes.BadSettings, $"ForwardedHeaders:KnownProxies:{i} is not an IP address: '{settings.KnownProxies[i]}'");
            options.KnownProxies.Add(address);
        }
        for (int i = 0; i < settings.KnownNetworks.Count; i++)
        {
            if (!System.Net.IPNetwork.TryParse(settings.KnownNetworks[i], out var network))
                throw new StartupFailure(ExitCodes.BadSettings, $"ForwardedHeaders:KnownNetworks:{i} is not a network such as 10.0.0.0/8: '{settings.KnownNetworks[i]}'");
            options.KnownIPNetworks.Add(network);
        }
        return options;
    }
}
