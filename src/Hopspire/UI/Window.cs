using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire.UI;

/// <summary>Base of every window: its ids in the window chain, its button callbacks and click sounds.</summary>
public abstract class Window : Component
{
    public int EntryId;
    public int PreviousId;
    public bool EnableEscape;
    public string SeRightClick = string.Empty;
    public string SeLeftClick = string.Empty;
    public string SeCenterClick = string.Empty;
    public string SeCloseClick = string.Empty;
    public WindowManager.OnButtonClick? OnRightClick;
    public WindowManager.OnButtonClick? OnLeftClick;
    public WindowManager.OnButtonClick? OnCenterClick;
    public WindowManager.OnButtonClick? OnCloseClick;
    public WindowManager.OnCloseWindow? OnCloseWindow;

    public int NextId { get; set; }

    /// <summary>Called by the manager right after the window object is created; the window stays hidden until it comes in.</summary>
    public void Setup(int entryId, int previousId, int nextId)
    {
        this.EntryId = entryId;
        this.PreviousId = previousId;
        NextId = nextId;
        SeRightClick = SeLeftClick = SeCenterClick = SeCloseClick = string.Empty;
        EnableEscape = true;
        GameObject.SetActive(false);
    }

    public int GetPreviousWindowId() => PreviousId;

    public virtual void SetParameter(Dictionary<string, string>? parameters)
    {
    }

    public virtual void OnClickEscape()
    {
    }
}
