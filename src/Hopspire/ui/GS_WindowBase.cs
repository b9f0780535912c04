using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>Base of every window: its ids in the window chain, its button callbacks and click sounds.</summary>
public abstract class GS_WindowBase : Component
{
    public int nEntryId;
    public int nPrevId;
    public bool bEnableEscape;
    public string sSeRightClick = string.Empty;
    public string sSeLeftClick = string.Empty;
    public string sSeCenterClick = string.Empty;
    public string sSeCloseClick = string.Empty;
    public GS_WindowMng.OnButtonClick? onRightClick;
    public GS_WindowMng.OnButtonClick? onLeftClick;
    public GS_WindowMng.OnButtonClick? onCenterClick;
    public GS_WindowMng.OnButtonClick? onCloseClick;
    public GS_WindowMng.OnCloseWindow? onCloseWindow;

    public int NextId { get; set; }

    /// <summary>Called by the manager right after the window object is created; the window stays hidden until it comes in.</summary>
    public void setup(int nEntryId, int nPrevId, int nNextId)
    {
        this.nEntryId = nEntryId;
        this.nPrevId = nPrevId;
        NextId = nNextId;
        sSeRightClick = sSeLeftClick = sSeCenterClick = sSeCloseClick = string.Empty;
        bEnableEscape = true;
        GameObject.SetActive(false);
    }

    public int getPrevWindowId() => nPrevId;

    public virtual void setParam(Dictionary<string, string>? dicParam)
    {
    }

    public virtual void onClickEscape()
    {
    }
}
