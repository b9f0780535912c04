using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>Opens the link under the pointer in a rich-text element with the system's handler.</summary>
public sealed class HyperlinkOpener : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponent<Text>() is not { } text)
        {
            return;
        }

        var camera = text.Canvas?.EventCamera;
        var link = text.GetLinkAt(eventData.Position, camera);
        if (link is not null)
        {
            World.Platform.OpenUrl(link);
        }
    }
}
