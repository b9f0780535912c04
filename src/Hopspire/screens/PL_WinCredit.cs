/*
 * Closes the credits window from the back key or the close button, each checking the draw style's
 * state first. The button also plays sounds and lets a registered callback take over the closing;
 * the back key does neither.
 */
using System.Collections.Generic;

namespace Hopspire;

/// <summary>The credits window ("Win_Credit", "Win_Credit_en"): its content is the template's; it only closes.</summary>
public sealed class PL_WinCredit : GS_WindowBase
{

    private CP_DrawStyle? style;

    private CP_DrawStyle? Style => style ??= GetComponent<CP_DrawStyle>();

    public override void setParam(Dictionary<string, string>? dicParam)
    {
        if (dicParam is not null && dicParam.TryGetValue(GS_WindowMng.KEY_ENABLE_ESCAPE, out var escape))
        {
            // Only the exact text "1" enables the back key; without the entry the flag keeps its
            // value.
            bEnableEscape = escape == "1";
        }
    }

    /// <summary>The back key closes the window silently.</summary>
    public override void onClickEscape()
    {
        // Unlike the button, the back key also works while the window is still coming in.
        if (bEnableEscape && Style is { } s && (s.getState() == CP_DrawStyle.E_ACT_STATE.PLAY || s.getActType() == CP_DrawStyle.E_ACT_TYPE.IN))
        {
            GS_WindowMng.getInstance.closeWindow(nPrevId);
        }
    }

    public void onCloseButtonClick()
    {
        // A missing style yields null, which differs from PLAY, so the click is ignored.
        if (Style?.getState() != CP_DrawStyle.E_ACT_STATE.PLAY)
        {
            return;
        }

        var audio = GS_AudioMng.getInstance;
        if (sSeCloseClick.Length > 0)
        {
            audio.playSE(sSeCloseClick);
        }

        if (onCloseClick is not null)
        {
            onCloseClick(GameObject, GS_WindowMng.E_BTN_TYPE.CLOSE);
        }
        else
        {
            GS_WindowMng.getInstance.closeWindow(nPrevId);
        }

        audio.playSE(GameDef.SE_BUTTON_OFF);
    }
}
