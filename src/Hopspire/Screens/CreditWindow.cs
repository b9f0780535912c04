/*
 * Closes the credits window from the back key or the close button, both ignored unless the
 * DrawStyle state allows it; a button click goes to OnCloseClick, when set, instead of
 * WindowManager.
 */
using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Gameplay;
using Hopspire.UI;

namespace Hopspire.Screens;

/// <summary>The credits window ("Win_Credit", "Win_Credit_en"): its content is the template's; it only closes.</summary>
public sealed class CreditWindow : Window
{

    private DrawStyle? _style;

    private DrawStyle? Style => _style ??= GetComponent<DrawStyle>();

    public override void SetParameter(Dictionary<string, string>? parameters)
    {
        // A missing key leaves EnableEscape as it was; any value other than "1" turns it off.
        if (parameters is not null && parameters.TryGetValue(WindowManager.KeyEnableEscape, out var escape))
        {
            EnableEscape = escape == "1";
        }
    }

    /// <summary>The back key closes the window silently.</summary>
    public override void OnClickEscape()
    {
        // Unlike the button, the back key also works while the act type is In.
        if (EnableEscape && Style is { } s && (s.GetState() == DrawStyle.ActState.Play || s.GetActType() == DrawStyle.ActType.In))
        {
            World.Get<WindowManager>().CloseWindow(PreviousId);
        }
    }

    public void OnCloseButtonClick()
    {
        // Without a DrawStyle the state is null, which also differs from Play, so the click is
        // dropped.
        if (Style?.GetState() != DrawStyle.ActState.Play)
        {
            return;
        }

        var audio = World.Get<AudioManager>();
        if (SeCloseClick.Length > 0)
        {
            audio.PlaySe(SeCloseClick);
        }

        if (OnCloseClick is not null)
        {
            OnCloseClick(GameObject, WindowManager.ButtonType.Close);
        }
        else
        {
            World.Get<WindowManager>().CloseWindow(PreviousId);
        }

        audio.PlaySe(GameConstants.SeButtonOff);
    }
}
