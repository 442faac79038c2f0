using System.Diagnostics;

namespace Gatehold.Platform;

/// <summary>Opens external links (the store listing of the rate-us screen).</summary>
public interface ILinkOpener
{
    /// <summary>Opens the address when it is an absolute http or https address; returns whether it did.</summary>
    bool Open(string url);
}

/// <summary>Checks an address before anything opens it.</summary>
public static class SafeLinks
{
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048 || !Uri.TryCreate(url, UriKind.Absolute, out var u))
        {
            return false;
        }

        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        // One address and nothing else: no spaces or control characters, and a real host name.
        if (string.IsNullOrEmpty(u.Host) || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
            || Uri.CheckHostName(u.IdnHost) == UriHostNameType.Unknown)
        {
            return false;
        }

        uri = u;
        return true;
    }
}

/// <summary>Remembers the links it was asked to open (headless runs and tests).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!SafeLinks.IsOpenable(url, out var uri))
        {
            return false;
        }

        Opened.Add(uri!.AbsoluteUri);
        return true;
    }
}

/// <summary>Hands the address to the desktop's browser launcher as a single argument, never through a shell.</summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly GameLog log;

    public DesktopLinkOpener(GameLog log) => this.log = log;

    public bool Open(string url)
    {
        if (!SafeLinks.IsOpenable(url, out var uri))
        {
            log.Warning($"refused to open a link that is not an http or https address: {url}");
            return false;
        }

        var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "rundll32.exe";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi.FileName = "open";
        }
        else
        {
            psi.FileName = "xdg-open";
        }

        psi.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
