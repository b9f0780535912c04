using Microsoft.Extensions.Logging;

namespace Hopspire;

/// <summary>
/// Opens another app by its link, falling back to its store page. A desktop has no app links, so the store page is
/// opened with the system's web handler; only http and https addresses are handed to it.
/// </summary>
public sealed class GS_Scheme : SingletonMono<GS_Scheme>
{
    public void jumpScheme(string sSchemeUrl, string sPackageName, string sStoreUrl) => _deepLinkDesktop(sSchemeUrl, sPackageName, sStoreUrl);

    /// <summary>Opens <paramref name="sStoreUrl"/>; false when it is not a web address or the handler failed.</summary>
    public bool _deepLinkDesktop(string sSchemeUrl, string sPackageName, string sStoreUrl)
    {
        if (!IsWebAddress(sStoreUrl))
        {
            World.LoggerFactory.CreateLogger("Links").LogWarning(
                "Refused to open the store page \"{Url}\" of {Package}: only http and https addresses are opened.", sStoreUrl, sPackageName);
            return false;
        }

        return World.Platform.OpenUrl(sStoreUrl);
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
