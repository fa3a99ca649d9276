using Talon.Engine.Core;

namespace Talon.Engine.Services;

/// <summary>Opens web links (the privacy policy, the cross-promotion link). Only absolute http and https addresses are
/// opened; anything else is refused with a line in the log.</summary>
public sealed class UrlOpener
{
    private readonly DebugLog _log;
    private readonly IUrlLauncher _launcher;

    /// <summary>Creates the opener over a launcher.</summary>
    public UrlOpener(DebugLog log, IUrlLauncher launcher)
    {
        _log = log;
        _launcher = launcher;
    }

    /// <summary>Installs the opener on the host (with the system launcher unless one is given) and returns it.</summary>
    public static UrlOpener Install(GameHost host, IUrlLauncher? launcher = null)
    {
        var opener = new UrlOpener(host.Log, launcher ?? new ProcessUrlLauncher());
        host.SetService(opener);
        return opener;
    }

    /// <summary>Opens <paramref name="url"/> when it is an http or https address; true when the browser was started.</summary>
    public bool Open(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _log.Warning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }

        if (!_launcher.Launch(uri, out var problem))
        {
            _log.Warning($"Could not open '{uri.AbsoluteUri}': {problem}.");
            return false;
        }

        _log.Info($"Opened '{uri.AbsoluteUri}'.");
        return true;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
