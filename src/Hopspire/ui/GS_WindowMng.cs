/*
 * Opens windows from templates, links each to its predecessor by id, and takes them down again.
 * init must find the root before anything can open. The add methods funnel into AddWindow and the
 * close methods only record where to go, in eAddMode, nNextWindow and nPrevWindow. update, to be
 * called every frame, reads those three once the current window has gone out, then destroys it,
 * shows another or continues down the chain. Ids start at 1, so 0 stands for no window and also
 * for a failed add.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The stack of modal windows. Each window remembers the window that was current when it opened, so a close can
/// bring that one back or walk the whole chain down. The window filter stays directly beneath the current window.
/// Adds and closes only start animations; every structural change happens in <see cref="update"/>, in the first
/// frame in which the current window's out animation is found finished.
/// </summary>
public sealed class GS_WindowMng : Singleton<GS_WindowMng>
{
    /// <summary>
    /// Tells update what to do when the current window has gone out: PREV closes it, CHANGE and ADD
    /// keep it registered, NEXT destroys it and moves on to the new one.
    /// </summary>
    public enum E_ADD_MODE
    {
        WAIT = 0,
        PREV = 1,
        CHANGE = 2,
        ADD = 3,
        NEXT = 4,
        MAX = 5,
    }

    public enum E_BTN_TYPE
    {
        CLOSE = 0,
        L = 1,
        R = 2,
        C = 3,
    }

    public delegate void OnButtonClick(GameObject? go, E_BTN_TYPE eBtnType);

    public delegate void OnCloseWindow(GameObject? go);

    public static string KEY_TITLE = "Title";
    public static string KEY_MESSAGE = "Message";
    public static string KEY_L_BTN = "LeftButton";
    public static string KEY_R_BTN = "RightButton";
    public static string KEY_C_BTN = "CenterButton";
    public static string KEY_L_TYPE = "LeftButtonType";
    public static string KEY_R_TYPE = "RightButtonType";
    public static string KEY_C_TYPE = "CenterButtonType";
    public static string KEY_C_ASSET_PATH = "CenterButtonAssetPath";
    public static string KEY_C_ASSET_NAME = "CenterButtonAssetName";
    public static string KEY_C_SP_NAME = "CenterButtonSpName";
    public static string KEY_BG_ASSET_PATH = "BgAssetPath";
    public static string KEY_BG_ASSET_NAME = "BgAssetName";
    public static string KEY_BG_SP_NAME = "BgSpName";
    public static string KEY_WIN_SIZE_HEIGHT = "Win_Size_H";
    public static string KEY_MESSAGE_ALIGNMENT = "Mess_Alignment";
    public static string KEY_ENABLE_ESCAPE = "Escape_Enable";
    public static string KEY_SE_L_CLICK = "LeftClickSE";
    public static string KEY_SE_R_CLICK = "RightClickSE";
    public static string KEY_SE_C_CLICK = "CenterClickSE";
    public static string KEY_SE_CLOSE = "CloseClickSE";
    public static string KEY_SE_L_TYPE = "LeftSEType";
    public static string KEY_SE_R_TYPE = "RightSEType";
    public static string KEY_SE_C_TYPE = "CenterSEType";
    public static string KEY_SE_CLOSE_TYPE = "ClosekSEType";

    public const float COMMON_WINDOW_HEIGHT = 475.0f;

    /// <summary>
    /// The lambdas capture nothing, so one pair of delegates serves all windows.
    /// </summary>
    private static readonly Action<GameObject> EnableButtons = static go => SetButton(go, true);
    private static readonly Action<GameObject> DisableButtons = static go => SetButton(go, false);

    /// <summary>
    /// Keyed by template name, case-sensitive. init does not clear it, so registrations outlast a
    /// new init.
    /// </summary>
    private readonly Dictionary<string, Type> windowClasses = new(StringComparer.Ordinal);

    public E_ADD_MODE eAddMode;
    /// <summary>
    /// Id of the window that update watches and that escape and close act on; 0 when there is none.
    /// </summary>
    public int nCurrentWindow;
    /// <summary>
    /// Id to end up at after the running change or close; 0 means close everything in the chain.
    /// </summary>
    public int nNextWindow;
    /// <summary>
    /// Id of the window to handle after the current one is destroyed; update moves it down the
    /// chain link by link.
    /// </summary>
    public int nPrevWindow;
    public string sCmnSeYes = string.Empty;
    public string sCmnSeNo = string.Empty;
    public string sCmnYesBtnName = string.Empty;
    public string sCmnNoBtnName = string.Empty;
    public GameObject? goWindowRoot;
    public GameObject? goFilter;
    /// <summary>
    /// Holds hidden windows too, such as one replaced by CHANGE, so that a later close can bring
    /// them back. It is null until init has found the root.
    /// </summary>
    public Dictionary<int, GameObject>? dicWindow;
    public List<int>? listEntry;
    /// <summary>
    /// Ids given back by destroyed windows, handed out again oldest first.
    /// </summary>
    public List<int>? listEnpty;
    public readonly string PARENT_PATH = "Common_Canvas/Window";

    /// <summary>
    /// Throws when the thread has no current world. When the window root is missing it returns
    /// before setting any state, and on a first call the null dicWindow then makes adds return 0
    /// and closeWindow and update do nothing.
    /// </summary>
    public void init()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is current on this thread.");
        var root = world.Find(PARENT_PATH);
        if (root is null)
        {
            return;
        }

        eAddMode = E_ADD_MODE.WAIT;
        nCurrentWindow = nNextWindow = nPrevWindow = 0;
        dicWindow = new Dictionary<int, GameObject>();
        listEntry = new List<int>();
        listEnpty = new List<int>();
        goWindowRoot = root;
        goFilter = root.Transform.Find("WindowFilter")?.GameObject;
        Style(goFilter)?.hide();
    }

    public void setCommonParam(string sSeYes, string sSeNo, string sYesBtnName, string sNoBtnName)
    {
        sCmnSeYes = sSeYes;
        sCmnSeNo = sSeNo;
        sCmnYesBtnName = sYesBtnName;
        sCmnNoBtnName = sNoBtnName;
    }

    public void remove()
    {
    }

    /// <summary>Window classes for <see cref="addAssetWindow"/>, named like their templates.</summary>
    public void registerWindowClass(string sName, Type windowClass)
    {
        // AddWindow looks the component up as GS_WindowBase, so another type would only fail
        // later, when the window is opened.
        if (!typeof(GS_WindowBase).IsAssignableFrom(windowClass))
        {
            throw new ArgumentException($"{windowClass} is not a window class.", nameof(windowClass));
        }

        // Registering a name again replaces its class.
        windowClasses[sName] = windowClass;
    }

    /// <summary>
    /// The template must already carry its window class, since none is attached here; without one
    /// the add fails and returns 0.
    /// </summary>
    public int addLoadWindow(E_ADD_MODE eMode, string sName, string sPash, Dictionary<string, string>? dicParam,
        OnButtonClick? actRightBtn, OnButtonClick? actLeftBtn, OnButtonClick? actCenterBtn, OnButtonClick? actCloseBtn) =>
        AddWindow(eMode, sName, sPash, dicParam, actRightBtn, actLeftBtn, actCenterBtn, actCloseBtn, attachClass: false);

    /// <summary>
    /// One callback serves all four buttons, which it can tell apart by its E_BTN_TYPE argument.
    /// </summary>
    public int addLoadWindow(E_ADD_MODE eMode, string sName, string sPash, Dictionary<string, string>? dicParam, OnButtonClick? actBtn) =>
        addLoadWindow(eMode, sName, sPash, dicParam, actBtn, actBtn, actBtn, actBtn);

    public int addLoadWindow(E_ADD_MODE eMode, string sName, string sPash, Dictionary<string, string>? dicParam) =>
        addLoadWindow(eMode, sName, sPash, dicParam, null, null, null, null);

    /// <summary>
    /// Attaches the class registered under sName to the new object. An unregistered name still
    /// works if the template brings its own window class.
    /// </summary>
    public int addAssetWindow(E_ADD_MODE eMode, string sName, string sPash, Dictionary<string, string>? dicParam,
        OnButtonClick? actRightBtn, OnButtonClick? actLeftBtn, OnButtonClick? actCenterBtn, OnButtonClick? actCloseBtn) =>
        AddWindow(eMode, sName, sPash, dicParam, actRightBtn, actLeftBtn, actCenterBtn, actCloseBtn, attachClass: true);

    public int addCommonWindow(E_ADD_MODE eMode, string sName, Dictionary<string, string>? dicParam, int eBtnType, float fHeight,
        OnButtonClick? actRightBtn, OnButtonClick? actLeftBtn, OnButtonClick? actCenterBtn, OnButtonClick? actCloseBtn) =>
        AddCommon(eMode, sName, dicParam, WindowNames.Common(eBtnType), ResourcePaths.CommonWindows, fHeight, actRightBtn, actLeftBtn, actCenterBtn, actCloseBtn);

    public int addCommonWindow(E_ADD_MODE eMode, string sName, Dictionary<string, string>? dicParam, int eBtnType, float fHeight, OnButtonClick? actBtn) =>
        addCommonWindow(eMode, sName, dicParam, eBtnType, fHeight, actBtn, actBtn, actBtn, actBtn);

    public int addCommonNoTitleWindow(E_ADD_MODE eMode, string sName, Dictionary<string, string>? dicParam, int eBtnType, float fHeight,
        OnButtonClick? actRightBtn, OnButtonClick? actLeftBtn, OnButtonClick? actCenterBtn, OnButtonClick? actCloseBtn) =>
        AddCommon(eMode, sName, dicParam, WindowNames.CommonNoTitle(eBtnType), ResourcePaths.CommonNoTitleWindows, fHeight, actRightBtn, actLeftBtn, actCenterBtn, actCloseBtn);

    /// <summary>
    /// The resource is loaded by template, while sName only becomes the name of the created object.
    /// </summary>
    private int AddCommon(E_ADD_MODE eMode, string sName, Dictionary<string, string>? dicParam, string template, string sPath, float fHeight,
        OnButtonClick? actRightBtn, OnButtonClick? actLeftBtn, OnButtonClick? actCenterBtn, OnButtonClick? actCloseBtn)
    {
        var id = AddWindow(eMode, template, sPath, dicParam, actRightBtn, actLeftBtn, actCenterBtn, actCloseBtn, attachClass: false, sName);
        // The height can only grow: 600 resizes the window, while 475 or less keeps the template's
        // own height. An id above zero also proves that dicWindow exists.
        if (id > 0 && dicWindow!.TryGetValue(id, out var go) && fHeight > COMMON_WINDOW_HEIGHT && go.RectTransform is { } rt)
        {
            rt.SetSizeWithCurrentAnchors(Axis.Vertical, fHeight);
        }

        return id;
    }

    /// <summary>
    /// Returns the new window's id, or 0 when the template does not load, init has not found the
    /// root, or the object has no window class. The new window always starts hidden; what happens
    /// to it and to the current window then depends on the mode.
    /// </summary>
    private int AddWindow(E_ADD_MODE eMode, string sName, string sPash, Dictionary<string, string>? dicParam,
        OnButtonClick? actRightBtn, OnButtonClick? actLeftBtn, OnButtonClick? actCenterBtn, OnButtonClick? actCloseBtn, bool attachClass,
        string? sWindowName = null)
    {
        var resources = GS_ResourceMng.getInstance;
        if (resources?.load(sName, sPash + sName) is not GameObject template || goWindowRoot is null || dicWindow is null)
        {
            // Nothing is registered, so the chain and the filter stay as they were.
            Debug.LogError("ウィンドウ読込エラー : " + sPash + sName);
            resources?.unload(sName);
            return 0;
        }

        eAddMode = eMode;
        var go = goWindowRoot.World.Instantiate(template, goWindowRoot.Transform);
        go.Name = sWindowName ?? sName;
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;

        var id = _entryWindowId();
        nNextWindow = id;
        // The class has to be attached before the lookup below, which would otherwise find no
        // window.
        if (attachClass && windowClasses.TryGetValue(sName, out var type))
        {
            go.AddComponent(type);
        }

        var window = go.GetComponent<GS_WindowBase>();
        if (window is null)
        {
            Debug.LogError("ウィンドウ読込エラー : " + sName + " has no window class");
            go.World.Destroy(go);
            // Gives the id back, so that a failed add does not use up a number.
            _deleteWindowId(id);
            resources.unload(sName);
            return 0;
        }

        // setup records nCurrentWindow as the predecessor, so it must run before that field moves
        // to the new id. It also clears the click sounds and hides the object, so parameters have
        // to come after it.
        window.setup(id, nCurrentWindow, 0);
        window.onRightClick = actRightBtn;
        window.onLeftClick = actLeftBtn;
        window.onCenterClick = actCenterBtn;
        window.onCloseClick = actCloseBtn;
        window.setParam(dicParam);
        dicWindow[id] = go;
        resources.unload(sName);
        go.World.Trace("window-open", "name", go.Name);

        // With no other window registered there is nothing to wait for, so it comes in at once
        // whatever the mode, together with the filter.
        if (dicWindow.Count == 1)
        {
            Style(go)?.startActIn();
            _setFilterBeneath(go);
            nCurrentWindow = id;
            Style(goFilter)?.startActIn();
        }
        else if (eMode == E_ADD_MODE.ADD)
        {
            if (dicWindow.TryGetValue(nCurrentWindow, out var current))
            {
                // The window below stays visible under ADD, so its buttons are switched off.
                // update switches them on again when a close returns to it.
                _setButtonEnable(current, false);
            }

            Style(go)?.startActIn();
            _setFilterBeneath(go);
            nCurrentWindow = id;
        }
        else if (eMode == E_ADD_MODE.CHANGE)
        {
            if (dicWindow.TryGetValue(nCurrentWindow, out var current))
            {
                // The new window stays hidden and nCurrentWindow stays put until update sees this
                // animation finished.
                Style(current)?.startActOut();
            }
        }

        return id;
    }

    /// <summary>
    /// Closes the current window and goes on closing predecessors until nPrevId is reached, which
    /// is then shown again. With windows 1, 2 and 3 stacked in order, closeWindow(1) removes 3 and
    /// 2, and closeWindow(0) removes all three.
    /// </summary>
    public void closeWindow(int nPrevId)
    {
        if (dicWindow is null || dicWindow.Count == 0)
        {
            return;
        }

        eAddMode = E_ADD_MODE.PREV;
        var current = Current();
        Style(current?.GameObject)?.startActOut();
        nNextWindow = nPrevId;
        nPrevWindow = current?.nPrevId ?? 0;
        // The last window takes the filter out with it. In a longer chain update does this when it
        // reaches the last one.
        if (dicWindow.Count <= 1)
        {
            Style(goFilter)?.startActOut();
        }
    }

    /// <summary>
    /// Targets the current window's NextId. setup is given 0 for it, so unless it has been set
    /// since, the whole chain is closed.
    /// </summary>
    public void closeWindow_prev()
    {
        eAddMode = E_ADD_MODE.PREV;
        var current = Current();
        Style(current?.GameObject)?.startActOut();
        nNextWindow = current?.NextId ?? 0;
        nPrevWindow = current?.nPrevId ?? 0;
    }

    public void closeWindow_next()
    {
        eAddMode = E_ADD_MODE.PREV;
        var current = Current();
        Style(current?.GameObject)?.startActOut();
        nNextWindow = current?.NextId ?? 0;
        // Zero keeps update from walking the chain: only the current window is destroyed, and
        // NextId, if set, is shown next.
        nPrevWindow = 0;
    }

    public void _onNavigationClick(GameObject? go, E_BTN_TYPE eBtnType) => closeWindow_next();

    public void onClickEscape() => getCurrentWindow()?.onClickEscape();

    public GS_WindowBase? getCurrentWindow() => Current();

    public int getCurrentWindowId() => nCurrentWindow;

    /// <summary>
    /// True as soon as a window is registered, even if it is hidden.
    /// </summary>
    public bool isDrawWindow() => dicWindow is { Count: > 0 };

    public bool isBackWindow() => eAddMode == E_ADD_MODE.PREV;

    /// <summary>
    /// Does one structural step at most per call. A chain of three therefore needs three finished
    /// out animations to come down.
    /// </summary>
    public void update()
    {
        if (dicWindow is null || dicWindow.Count == 0)
        {
            return;
        }

        if (!dicWindow.TryGetValue(nCurrentWindow, out var w))
        {
            return;
        }

        var wStyle = Style(w);
        // Both checks are needed: WAIT alone can also be a window resting open, and OUT alone can
        // be an animation still running.
        if (wStyle is null || wStyle.getState() != CP_DrawStyle.E_ACT_STATE.WAIT || wStyle.getActType() != CP_DrawStyle.E_ACT_TYPE.OUT)
        {
            return;
        }

        // Runs before the mode is handled, so the window still exists here. It also fires when
        // CHANGE merely hides the window.
        w.GetComponent<GS_WindowBase>()?.onCloseWindow?.Invoke(null);

        if (eAddMode is E_ADD_MODE.CHANGE or E_ADD_MODE.ADD or E_ADD_MODE.NEXT)
        {
            GameObject? next = null;
            if (nNextWindow > 0 && dicWindow.TryGetValue(nNextWindow, out next))
            {
                // Only a window whose last direction was out is started; one already coming in is
                // not restarted.
                if (Style(next)?.getActType() == CP_DrawStyle.E_ACT_TYPE.OUT)
                {
                    Style(next)?.startActIn();
                    _setButtonEnable(next, true);
                }

                _setFilterBeneath(next);
            }

            if (eAddMode == E_ADD_MODE.NEXT)
            {
                DestroyWindow(nCurrentWindow, w);
                if (next is null)
                {
                    eAddMode = E_ADD_MODE.WAIT;
                }
            }
            else
            {
                eAddMode = E_ADD_MODE.WAIT;
            }

            // From the next call on, the new window is the one being watched.
            nCurrentWindow = nNextWindow;
            return;
        }

        var p = nPrevWindow;
        // A window recorded as its own predecessor is kept, since it is also the one to go on
        // with.
        if (p != nCurrentWindow)
        {
            DestroyWindow(nCurrentWindow, w);
        }

        nCurrentWindow = p;
        // Neither a predecessor nor a target is left, so the close is complete.
        if (p <= 0 && nNextWindow <= 0)
        {
            eAddMode = E_ADD_MODE.WAIT;
            return;
        }

        // The predecessor is not the target, so it has to go as well. In closeWindow(1) from
        // window 3, p is 2 here: 2 starts going out and nPrevWindow becomes 1. When 2 has
        // finished, p is 1, equals the target, and the code below shows it.
        if (p > 0 && p != nNextWindow)
        {
            if (dicWindow.TryGetValue(p, out var prev))
            {
                Style(prev)?.startActOut();
                nPrevWindow = prev.GetComponent<GS_WindowBase>()?.nPrevId ?? 0;
            }
            else
            {
                nPrevWindow = 0;
            }

            if (dicWindow.Count <= 1)
            {
                Style(goFilter)?.startActOut();
            }

            return;
        }

        if (dicWindow.TryGetValue(nNextWindow, out var target))
        {
            Style(target)?.startActIn();
            _setButtonEnable(target, true);
            _setFilterBeneath(target);
        }

        nCurrentWindow = nNextWindow;
        // Ends the close, so isBackWindow turns false again.
        eAddMode = E_ADD_MODE.WAIT;
    }

    private int _entryWindowId()
    {
        int id;
        if (listEnpty is { Count: > 0 })
        {
            id = listEnpty[0];
            listEnpty.RemoveAt(0);
        }
        else
        {
            // No id is free here, so those in use are exactly 1 to Count and Count + 1 is new.
            // With 1, 2 and 3 open, closing 2 makes the next window 2 and the one after it 4.
            id = (listEntry?.Count ?? 0) + 1;
        }

        listEntry?.Add(id);
        return id;
    }

    private void _deleteWindowId(int nId)
    {
        // Only an id that was in use is freed, so the same id cannot enter the free list twice.
        if (listEntry is not null && listEntry.Remove(nId))
        {
            listEnpty?.Add(nId);
        }
    }

    private static void _setButtonEnable(GameObject goWindow, bool bEnable) =>
        GS_Utility.actAllObject(goWindow, bEnable ? EnableButtons : DisableButtons, true);

    private static void SetButton(GameObject go, bool enable)
    {
        if (go.GetComponent<Button>() is { } button)
        {
            button.Enabled = enable;
        }
    }

    /// <summary>Moves the filter among the root's children so that it is drawn just before <paramref name="window"/>.</summary>
    private void _setFilterBeneath(GameObject window)
    {
        // Sibling indices are comparable only under the same parent.
        if (goFilter is null || goWindowRoot is null || window.Transform.Parent != goWindowRoot.Transform)
        {
            return;
        }

        var filterIndex = goFilter.Transform.SiblingIndex;
        var windowIndex = window.Transform.SiblingIndex;
        // Taking the filter out from below the window shifts the window down by one. Filter 0 and
        // window 3 put the filter at 2; filter 3 and window 1 put it at 1, pushing the window to
        // 2.
        goFilter.Transform.SiblingIndex = windowIndex > filterIndex ? windowIndex - 1 : windowIndex;
    }

    private void DestroyWindow(int id, GameObject go)
    {
        go.World.Trace("window-close", "name", go.Name);
        // The id becomes reusable at once, so the dictionary entry has to go in the same step.
        _deleteWindowId(id);
        dicWindow?.Remove(id);
        go.World.Destroy(go);
    }

    private GS_WindowBase? Current() =>
        dicWindow is not null && dicWindow.TryGetValue(nCurrentWindow, out var go) ? go.GetComponent<GS_WindowBase>() : null;

    /// <summary>
    /// Null for a missing or destroyed object as well as for one without the style, which lets
    /// callers chain with "?.".
    /// </summary>
    private static CP_DrawStyle? Style(GameObject? go) => EngineObject.IsAlive(go) ? go.GetComponent<CP_DrawStyle>() : null;
}
