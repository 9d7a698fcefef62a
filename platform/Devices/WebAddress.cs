using System.Diagnostics.CodeAnalysis;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Devices;

/// <summary>The check every <see cref="IUrlOpener"/> applies before handing an address to the platform.</summary>
public static class WebAddress
{
    /// <summary>Parses <paramref name="address"/> as an absolute https address with a host; anything else logs one error.</summary>
    public static bool TryValidate(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            EngineLog.Error("refused to open an empty web address");
            return false;
        }

        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)
            || parsed.Scheme != Uri.UriSchemeHttps
            || string.IsNullOrEmpty(parsed.Host)
            || !string.IsNullOrEmpty(parsed.UserInfo))
        {
            EngineLog.Error($"refused to open \"{address}\": only https web addresses can be opened");
            return false;
        }

        uri = parsed;
        return true;
    }
}
