using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;

namespace Borvex;

/// <summary>Opens the game's outside links: store pages, policy, terms and social pages.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="link"/> when this machine may; false (with a log line) when it is refused.</summary>
    bool OpenURL(string link);
}

/// <summary>
/// The desktop's link opener. Store links ("market://details?id=" and a package id) cannot open here and are
/// logged; https addresses whose host is on the allow-list open in the system browser; anything else is refused.
/// </summary>
public sealed class DesktopLinkOpener(IReadOnlyCollection<string> allowedHosts, Logger log, Action<Uri>? launch = null) : ILinkOpener
{
    public const string StorePrefix = "market://details?id=";

    private static readonly Regex PackageId = new("^[A-Za-z0-9._]+$");

    private readonly Action<Uri> _launch = launch ?? OpenInBrowser;

    /// <summary>Whether a text is a store package id ("com.maker.game").</summary>
    public static bool IsPackageId(string? id) => id != null && PackageId.IsMatch(id);

    public bool OpenURL(string link)
    {
        if (link.StartsWith(StorePrefix, StringComparison.Ordinal))
        {
            var id = link[StorePrefix.Length..];
            if (IsPackageId(id))
            {
                log.Notice($"Store page for '{id}' (no store on this machine)");
                return true;
            }
            log.Warning($"Store link refused: '{id}' is not a package id");
            return false;
        }
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
            && allowedHosts.Contains(uri.IdnHost, StringComparer.OrdinalIgnoreCase) && uri.UserInfo.Length == 0)
        {
            log.Notice($"Opening {uri.AbsoluteUri}");
            try
            {
                _launch(uri);
                return true;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                log.Warning($"The browser could not open {uri.AbsoluteUri}: {e.Message}");
                return false;
            }
        }
        log.Warning($"Link refused (only https links to allowed hosts open): {link}");
        return false;
    }

    private static void OpenInBrowser(Uri uri) =>
        Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
}
