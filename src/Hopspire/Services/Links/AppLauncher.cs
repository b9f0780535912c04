using Hopspire.Assets;
using Microsoft.Extensions.Logging;

namespace Hopspire.Services.Links;

/// <summary>
/// Opens another app by its link, falling back to its store page. A desktop has no app links, so the store page is
/// opened with the system's web handler; only http and https addresses are handed to it.
/// </summary>
public sealed class AppLauncher : SceneSingleton
{
    public void JumpScheme(string schemeUrl, string packageName, string storeUrl) => DeepLinkDesktop(schemeUrl, packageName, storeUrl);

    /// <summary>Opens <paramref name="storeUrl"/>; false when it is not a web address or the handler failed.</summary>
    public bool DeepLinkDesktop(string schemeUrl, string packageName, string storeUrl)
    {
        if (!IsWebAddress(storeUrl))
        {
            World.LoggerFactory.CreateLogger("Links").LogWarning(
                "Refused to open the store page \"{Url}\" of {Package}: only http and https addresses are opened.", storeUrl, packageName);
            return false;
        }

        return World.Platform.OpenUrl(storeUrl);
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
