using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire.UI;

/// <summary>Base of every window: its ids in the window chain, its button callbacks and click sounds.</summary>
public abstract class Window : Component
{
    public int EntryId { get; set; }
    public int PreviousId { get; set; }
    public bool EnableEscape { get; set; }
    public string SeRightClick { get; set; } = string.Empty;
    public string SeLeftClick { get; set; } = string.Empty;
    public string SeCenterClick { get; set; } = string.Empty;
    public string SeCloseClick { get; set; } = string.Empty;
    public WindowManager.OnButtonClick? OnRightClick { get; set; }
    public WindowManager.OnButtonClick? OnLeftClick { get; set; }
    public WindowManager.OnButtonClick? OnCenterClick { get; set; }
    public WindowManager.OnButtonClick? OnCloseClick { get; set; }
    public WindowManager.OnCloseWindow? OnCloseWindow { get; set; }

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
