using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;

namespace Movra.Engine.Platform;

/// <summary>
/// Opens web addresses and files with the system's handler. Only http, https and file addresses are opened:
/// anything else (custom schemes, relative paths, text that is not an address) is refused, so a link from stored
/// data cannot start an arbitrary program. The address goes to the handler as one argument, never through a shell.
/// </summary>
public sealed class UrlOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeFile];
    private readonly ILogger log = AppLog.For<UrlOpener>();
    private readonly Func<ProcessStartInfo, bool> launch;

    /// <summary>Creates an opener; tests pass a <paramref name="launch"/> that records instead of starting a process.</summary>
    public UrlOpener(Func<ProcessStartInfo, bool>? launch = null) => this.launch = launch ?? DefaultLaunch;

    /// <summary>True when <paramref name="url"/> is an absolute http, https or file address.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!AllowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        // A bare path parses as a file address; only text that names its scheme counts as an address.
        if (!url.TrimStart().StartsWith(parsed.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return false;
        if (parsed.Scheme != Uri.UriSchemeFile && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Opens <paramref name="url"/>; false when refused or when no handler could be started.</summary>
    public bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            log.LogWarning("Refused to open '{Url}': only http, https and file addresses are opened", url);
            return false;
        }
        var psi = StartInfoFor(uri!);
        try
        {
            if (launch(psi)) return true;
            log.LogWarning("Could not open {Url}: the system handler did not start", uri);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            log.LogWarning("Could not open {Url}: {Error}", uri, e.Message);
        }
        return false;
    }

    /// <summary>The process that opens <paramref name="uri"/> on this system.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    private static bool DefaultLaunch(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
