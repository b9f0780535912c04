/*
 * Opens, switches and closes modal windows that are linked by ids. The Add methods lead to
 * AddWindow, which instantiates a template, gives it an id and either shows it or leaves it hidden
 * as NextWindow; the Close methods start the out animation and record in NextWindow and
 * PreviousWindow where to go afterwards. Update has to run every frame, since it completes those
 * switches, using CurrentAddMode to choose between moving on and walking back. Init must find the
 * window layer first; until then Windows is null and adding a window fails with id 0.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Services;

namespace Hopspire.UI;

/// <summary>
/// The stack of modal windows. Each window remembers the window that was current when it opened, so a close can
/// bring that one back or walk the whole chain down. The window filter stays directly beneath the current window.
/// Adds and closes only start animations; every structural change happens in <see cref="Update"/>, in the first
/// frame in which the current window's out animation is found finished.
/// </summary>
public sealed class WindowManager
{
    /// <summary>
    /// AddWindow acts on Add and Change; Update treats Change, Add and Next as a move to NextWindow
    /// and the other modes as a close. The close methods set Previous, and Wait is the state after
    /// a finished switch.
    /// </summary>
    public enum AddMode
    {
        Wait = 0,
        Previous = 1,
        Change = 2,
        Add = 3,
        Next = 4,
        Max = 5,
    }

    public enum ButtonType
    {
        Close = 0,
        Left = 1,
        Right = 2,
        Center = 3,
    }

    public delegate void OnButtonClick(GameObject? go, ButtonType buttonType);

    public delegate void OnCloseWindow(GameObject? go);

    public const string KeyTitle = "Title";
    public const string KeyMessage = "Message";
    public const string KeyLeftButton = "LeftButton";
    public const string KeyRightButton = "RightButton";
    public const string KeyCenterButton = "CenterButton";
    public const string KeyLeftButtonType = "LeftButtonType";
    public const string KeyRightButtonType = "RightButtonType";
    public const string KeyCenterButtonType = "CenterButtonType";
    public const string KeyCenterButtonAssetPath = "CenterButtonAssetPath";
    public const string KeyCenterButtonAssetName = "CenterButtonAssetName";
    public const string KeyCenterButtonSpriteName = "CenterButtonSpName";
    public const string KeyBackgroundAssetPath = "BgAssetPath";
    public const string KeyBackgroundAssetName = "BgAssetName";
    public const string KeyBackgroundSpriteName = "BgSpName";
    public const string KeyWindowSizeHeight = "Win_Size_H";
    public const string KeyMessageAlignment = "Mess_Alignment";
    public const string KeyEnableEscape = "Escape_Enable";
    public const string KeyLeftClickSound = "LeftClickSE";
    public const string KeyRightClickSound = "RightClickSE";
    public const string KeyCenterClickSound = "CenterClickSE";
    public const string KeyCloseClickSound = "CloseClickSE";
    public const string KeyLeftSoundType = "LeftSEType";
    public const string KeyRightSoundType = "RightSEType";
    public const string KeyCenterSoundType = "CenterSEType";
    public const string KeyCloseSoundType = "ClosekSEType";

    public const float CommonWindowHeight = 475.0f;

    /// <summary>
    /// Held in static fields so that switching a window's buttons creates no new delegate.
    /// </summary>
    private static readonly Action<GameObject> EnableButtons = static go => SetButton(go, true);
    private static readonly Action<GameObject> DisableButtons = static go => SetButton(go, false);

    /// <summary>
    /// Looked up by template name, with case significant; registering a name again replaces its
    /// class.
    /// </summary>
    private readonly Dictionary<string, Type> _windowClasses = new(StringComparer.Ordinal);
    private readonly World _world;

    public WindowManager(World world) => _world = world;

    public AddMode CurrentAddMode { get; set; }
    /// <summary>
    /// The id of the window whose animation Update watches. Ids start at 1, so 0 means no window.
    /// </summary>
    public int CurrentWindow { get; set; }
    /// <summary>
    /// The window to bring in after the current one is out; during a close it is also where the
    /// walk down the chain stops, and 0 means that nothing comes back.
    /// </summary>
    public int NextWindow { get; set; }
    /// <summary>
    /// The next step of a walk down the chain. Update replaces it with the PreviousId of each
    /// window it reaches.
    /// </summary>
    public int PreviousWindow { get; set; }
    public string CommonSeYes { get; set; } = string.Empty;
    public string CommonSeNo { get; set; } = string.Empty;
    public string CommonYesButtonName { get; set; } = string.Empty;
    public string CommonNoButtonName { get; set; } = string.Empty;
    public GameObject? WindowRoot { get; set; }
    public GameObject? Filter { get; set; }
    public Dictionary<int, GameObject>? Windows { get; set; }
    /// <summary>
    /// Together with FreeIds this holds every id handed out so far, each in just one of the two
    /// lists; EntryWindowId depends on that.
    /// </summary>
    public List<int>? UsedIds { get; set; }
    public List<int>? FreeIds { get; set; }
    public string ParentPath { get; } = "Common_Canvas/Window";

    /// <summary>The dimming filter behind the windows, under the window layer.</summary>
    public const string FilterName = "WindowFilter";

    public void Init()
    {
        var world = _world;
        // A scene built without the overlays (a showcase, a test) has no window layer and opens no windows.
        var root = world.Find(ParentPath);
        // Windows stays null on this path, and the methods that need it test for that.
        if (root is null)
        {
            return;
        }

        CurrentAddMode = AddMode.Wait;
        CurrentWindow = NextWindow = PreviousWindow = 0;
        Windows = new Dictionary<int, GameObject>();
        UsedIds = new List<int>();
        FreeIds = new List<int>();
        WindowRoot = root;
        Filter = root.Transform.Require(FilterName).GameObject;
        Style(Filter)?.Hide();
    }

    public void SetCommonParameter(string seYes, string seNo, string yesButtonName, string noButtonName)
    {
        CommonSeYes = seYes;
        CommonSeNo = seNo;
        CommonYesButtonName = yesButtonName;
        CommonNoButtonName = noButtonName;
    }

    public void Remove()
    {
    }

    /// <summary>Window classes for <see cref="AddAssetWindow"/>, named like their templates.</summary>
    public void RegisterWindowClass(string name, Type windowClass)
    {
        // Checked at registration so that a wrong type fails here and not when a window is later
        // opened.
        if (!typeof(Window).IsAssignableFrom(windowClass))
        {
            throw new ArgumentException($"{windowClass} is not a window class.", nameof(windowClass));
        }

        _windowClasses[name] = windowClass;
    }

    /// <summary>
    /// The template must already carry its Window component; AddAssetWindow instead attaches the
    /// class registered under the template's name.
    /// </summary>
    public int AddLoadWindow(AddMode mode, string name, string path, Dictionary<string, string>? parameters,
        OnButtonClick? onRightButton, OnButtonClick? onLeftButton, OnButtonClick? onCenterButton, OnButtonClick? onCloseButton) =>
        AddWindow(mode, name, path, parameters, onRightButton, onLeftButton, onCenterButton, onCloseButton, attachClass: false);

    public int AddLoadWindow(AddMode mode, string name, string path, Dictionary<string, string>? parameters, OnButtonClick? onButton) =>
        AddLoadWindow(mode, name, path, parameters, onButton, onButton, onButton, onButton);

    public int AddLoadWindow(AddMode mode, string name, string path, Dictionary<string, string>? parameters) =>
        AddLoadWindow(mode, name, path, parameters, null, null, null, null);

    public int AddAssetWindow(AddMode mode, string name, string path, Dictionary<string, string>? parameters,
        OnButtonClick? onRightButton, OnButtonClick? onLeftButton, OnButtonClick? onCenterButton, OnButtonClick? onCloseButton) =>
        AddWindow(mode, name, path, parameters, onRightButton, onLeftButton, onCenterButton, onCloseButton, attachClass: true);

    /// <summary>
    /// The buttonType picks the template, while name becomes only the name of the created object.
    /// </summary>
    public int AddCommonWindow(AddMode mode, string name, Dictionary<string, string>? parameters, int buttonType, float height,
        OnButtonClick? onRightButton, OnButtonClick? onLeftButton, OnButtonClick? onCenterButton, OnButtonClick? onCloseButton) =>
        AddCommon(mode, name, parameters, WindowNames.Common(buttonType), ResourcePaths.CommonWindows, height, onRightButton, onLeftButton, onCenterButton, onCloseButton);

    public int AddCommonWindow(AddMode mode, string name, Dictionary<string, string>? parameters, int buttonType, float height, OnButtonClick? onButton) =>
        AddCommonWindow(mode, name, parameters, buttonType, height, onButton, onButton, onButton, onButton);

    public int AddCommonNoTitleWindow(AddMode mode, string name, Dictionary<string, string>? parameters, int buttonType, float height,
        OnButtonClick? onRightButton, OnButtonClick? onLeftButton, OnButtonClick? onCenterButton, OnButtonClick? onCloseButton) =>
        AddCommon(mode, name, parameters, WindowNames.CommonNoTitle(buttonType), ResourcePaths.CommonNoTitleWindows, height, onRightButton, onLeftButton, onCenterButton, onCloseButton);

    private int AddCommon(AddMode mode, string name, Dictionary<string, string>? parameters, string template, string path, float height,
        OnButtonClick? onRightButton, OnButtonClick? onLeftButton, OnButtonClick? onCenterButton, OnButtonClick? onCloseButton)
    {
        var id = AddWindow(mode, template, path, parameters, onRightButton, onLeftButton, onCenterButton, onCloseButton, attachClass: false, name);
        // An id of 0 means the window failed to open. The height can only enlarge the template:
        // 600 is applied, while 475 or less leaves the template's own size.
        if (id > 0 && Windows!.TryGetValue(id, out var go) && height > CommonWindowHeight && go.RectTransform is { } rt)
        {
            rt.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        }

        return id;
    }

    private int AddWindow(AddMode mode, string name, string path, Dictionary<string, string>? parameters,
        OnButtonClick? onRightButton, OnButtonClick? onLeftButton, OnButtonClick? onCenterButton, OnButtonClick? onCloseButton, bool attachClass,
        string? windowName = null)
    {
        var resources = _world.Require<ResourceManager>();
        // Also taken when Init found no window layer, even if the template itself loads.
        if (resources.Load(name, path + name) is not GameObject template || WindowRoot is null || Windows is null)
        {
            // Nothing is registered, so the chain and the filter stay as they were.
            Debug.LogError(_world, "ウィンドウ読込エラー : " + path + name);
            resources.Unload(name);
            return 0;
        }

        // Set only after the template has loaded, so that a failed load does not alter a close
        // already in progress.
        CurrentAddMode = mode;
        var go = WindowRoot.World.Instantiate(template, WindowRoot.Transform);
        go.Name = windowName ?? name;
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;

        var id = EntryWindowId();
        NextWindow = id;
        // Has to come before the component lookup below, which would otherwise find no window on a
        // template that relies on a registered class.
        if (attachClass && _windowClasses.TryGetValue(name, out var type))
        {
            go.AddComponent(type);
        }

        var window = go.GetComponent<Window>();
        if (window is null)
        {
            Debug.LogError(_world, "ウィンドウ読込エラー : " + name + " has no window class");
            go.World.Destroy(go);
            // Returns the id just taken, so the failed window leaves no gap in the numbering.
            DeleteWindowId(id);
            resources.Unload(name);
            return 0;
        }

        // Setup stores the current window as the one to return to and hides the new one. It also
        // blanks the click sounds and turns escape on, so SetParameter has to come later or its
        // values would be lost.
        window.Setup(id, CurrentWindow, 0);
        window.OnRightClick = onRightButton;
        window.OnLeftClick = onLeftButton;
        window.OnCenterClick = onCenterButton;
        window.OnCloseClick = onCloseButton;
        window.SetParameter(parameters);
        Windows[id] = go;
        resources.Unload(name);
        go.World.Trace("window-open", "name", go.Name);

        // The first window has nothing to wait for, so it comes in at once whatever the mode,
        // together with the filter.
        if (Windows.Count == 1)
        {
            Style(go)?.StartActIn();
            SetFilterBeneath(go);
            CurrentWindow = id;
            Style(Filter)?.StartActIn();
        }
        else if (mode == AddMode.Add)
        {
            // With Add the old window stays in view under the filter, and its buttons are disabled
            // so that only the new window answers. Update enables them again when a close returns
            // to it.
            if (Windows.TryGetValue(CurrentWindow, out var current))
            {
                SetButtonEnable(current, false);
            }

            Style(go)?.StartActIn();
            SetFilterBeneath(go);
            CurrentWindow = id;
        }
        else if (mode == AddMode.Change)
        {
            // Only the old window's exit starts here. The new one stays hidden, with NextWindow
            // pointing to it, until Update sees that exit finished.
            if (Windows.TryGetValue(CurrentWindow, out var current))
            {
                Style(current)?.StartActOut();
            }
        }

        return id;
    }

    /// <summary>
    /// Closes the current window and those below it until previousId is reached, which then comes
    /// back in; 0 closes the whole chain. From 3 over 2 over 1, CloseWindow(1) removes 3 and then
    /// 2, and shows 1.
    /// </summary>
    public void CloseWindow(int previousId)
    {
        if (Windows is null || Windows.Count == 0)
        {
            return;
        }

        CurrentAddMode = AddMode.Previous;
        var current = Current();
        Style(current?.GameObject)?.StartActOut();
        NextWindow = previousId;
        PreviousWindow = current?.PreviousId ?? 0;
        // The last window takes the filter out with it; in a longer chain Update does this when
        // one window is left.
        if (Windows.Count <= 1)
        {
            Style(Filter)?.StartActOut();
        }
    }

    public void CloseWindowPrevious()
    {
        CurrentAddMode = AddMode.Previous;
        var current = Current();
        Style(current?.GameObject)?.StartActOut();
        // Setup gives NextId as 0, so unless a caller has set it, this walks the whole chain down.
        NextWindow = current?.NextId ?? 0;
        PreviousWindow = current?.PreviousId ?? 0;
    }

    public void CloseWindowNext()
    {
        CurrentAddMode = AddMode.Previous;
        var current = Current();
        Style(current?.GameObject)?.StartActOut();
        NextWindow = current?.NextId ?? 0;
        // With no previous window Update walks no further: it destroys the current window and
        // brings in the one named by NextId, if there is one. Windows lower in the chain are left
        // as they are.
        PreviousWindow = 0;
    }

    /// <summary>
    /// Has the shape of OnButtonClick, so it can be handed over directly as a button callback; both
    /// arguments are ignored.
    /// </summary>
    public void OnNavigationClick(GameObject? go, ButtonType buttonType) => CloseWindowNext();

    public void OnClickEscape() => GetCurrentWindow()?.OnClickEscape();

    public Window? GetCurrentWindow() => Current();

    public int GetCurrentWindowId() => CurrentWindow;

    public bool IsDrawWindow() => Windows is { Count: > 0 };

    /// <summary>
    /// True from the start of a close until Update has settled it or another window is added.
    /// </summary>
    public bool IsBackWindow() => CurrentAddMode == AddMode.Previous;

    public void Update()
    {
        if (Windows is null || Windows.Count == 0)
        {
            return;
        }

        if (!Windows.TryGetValue(CurrentWindow, out var w))
        {
            return;
        }

        var wStyle = Style(w);
        // Wait together with Out means that an exit has run to its end. A window without a
        // DrawStyle never meets this, so it is never switched or removed here.
        if (wStyle is null || wStyle.GetState() != DrawStyle.ActState.Wait || wStyle.GetActType() != DrawStyle.ActType.Out)
        {
            return;
        }

        // Called before any destruction, while the window still exists. It follows every finished
        // exit, so a window that Change merely hides gets it too.
        w.GetComponent<Window>()?.OnCloseWindow?.Invoke(null);

        if (CurrentAddMode is AddMode.Change or AddMode.Add or AddMode.Next)
        {
            GameObject? next = null;
            if (NextWindow > 0 && Windows.TryGetValue(NextWindow, out next))
            {
                // Only a window that is out is animated in; one already showing keeps its state
                // and just gets the filter beneath it.
                if (Style(next)?.GetActType() == DrawStyle.ActType.Out)
                {
                    Style(next)?.StartActIn();
                    SetButtonEnable(next, true);
                }

                SetFilterBeneath(next);
            }

            if (CurrentAddMode == AddMode.Next)
            {
                // Next gives up the old window, whereas Change leaves it registered so that a
                // later close can return to it. This must precede the assignment of CurrentWindow,
                // which still holds the old id.
                DestroyWindow(CurrentWindow, w);
                if (next is null)
                {
                    CurrentAddMode = AddMode.Wait;
                }
            }
            else
            {
                CurrentAddMode = AddMode.Wait;
            }

            CurrentWindow = NextWindow;
            return;
        }

        // Copied because PreviousWindow is overwritten below with the following step of the walk.
        var p = PreviousWindow;
        if (p != CurrentWindow)
        {
            DestroyWindow(CurrentWindow, w);
        }

        CurrentWindow = p;
        // Neither a window below nor a target remains, so the close is complete.
        if (p <= 0 && NextWindow <= 0)
        {
            CurrentAddMode = AddMode.Wait;
            return;
        }

        // The window below is not the target, so it has to leave as well. It is current now, and
        // Update comes back here when its exit ends. Closing 2 over 1 with target 0 removes 2,
        // starts the exit of 1 with the filter, and ends when 1 is gone.
        if (p > 0 && p != NextWindow)
        {
            if (Windows.TryGetValue(p, out var prev))
            {
                Style(prev)?.StartActOut();
                PreviousWindow = prev.GetComponent<Window>()?.PreviousId ?? 0;
            }
            else
            {
                PreviousWindow = 0;
            }

            if (Windows.Count <= 1)
            {
                Style(Filter)?.StartActOut();
            }

            return;
        }

        if (Windows.TryGetValue(NextWindow, out var target))
        {
            Style(target)?.StartActIn();
            // Undoes the disabling done when another window was added on top.
            SetButtonEnable(target, true);
            SetFilterBeneath(target);
        }

        CurrentWindow = NextWindow;
        CurrentAddMode = AddMode.Wait;
    }

    private int EntryWindowId()
    {
        int id;
        if (FreeIds is { Count: > 0 })
        {
            id = FreeIds[0];
            FreeIds.RemoveAt(0);
        }
        else
        {
            // With no free id the used ones are exactly 1 to n, so n + 1 is new. After 1, 2 and 3
            // are opened and 2 is closed, the next window gets 2 again and the one after it 4.
            id = (UsedIds?.Count ?? 0) + 1;
        }

        UsedIds?.Add(id);
        return id;
    }

    private void DeleteWindowId(int id)
    {
        // Only an id still in use moves to the free list, so deleting it twice cannot hand it out
        // to two windows.
        if (UsedIds is not null && UsedIds.Remove(id))
        {
            FreeIds?.Add(id);
        }
    }

    private static void SetButtonEnable(GameObject window, bool enable) =>
        GameUtility.ActAllObject(window, enable ? EnableButtons : DisableButtons, true);

    private static void SetButton(GameObject go, bool enable)
    {
        if (go.GetComponent<Button>() is { } button)
        {
            // Enabled is switched and Interactable left alone, so a button's own interactable
            // setting survives.
            button.Enabled = enable;
        }
    }

    /// <summary>Moves the filter among the root's children so that it is drawn just before <paramref name="window"/>.</summary>
    private void SetFilterBeneath(GameObject window)
    {
        // Sibling indices can be compared only under the same parent, so a window outside the root
        // leaves the filter where it is.
        if (Filter is null || WindowRoot is null || window.Transform.Parent != WindowRoot.Transform)
        {
            return;
        }

        var filterIndex = Filter.Transform.SiblingIndex;
        var windowIndex = window.Transform.SiblingIndex;
        // Taking the filter out from below the window moves the window down by one. With the
        // filter at 0 and the window at 2, index 1 puts the filter just under it; with the filter
        // at 2 and the window at 0, index 0 does.
        Filter.Transform.SiblingIndex = windowIndex > filterIndex ? windowIndex - 1 : windowIndex;
    }

    /// <summary>
    /// Frees the id, drops the entry and destroys the object together, so that a reused id cannot
    /// lead to a dead window. The caller has to move CurrentWindow on.
    /// </summary>
    private void DestroyWindow(int id, GameObject go)
    {
        go.World.Trace("window-close", "name", go.Name);
        DeleteWindowId(id);
        Windows?.Remove(id);
        go.World.Destroy(go);
    }

    private Window? Current() =>
        Windows is not null && Windows.TryGetValue(CurrentWindow, out var go) ? go.GetComponent<Window>() : null;

    /// <summary>
    /// Gives null for a missing or destroyed object, which lets callers chain with ?. and skip the
    /// animation.
    /// </summary>
    private static DrawStyle? Style(GameObject? go) => EngineObject.IsAlive(go) ? go.GetComponent<DrawStyle>() : null;
}
