/*
 * Builds the Japanese and the English quit dialog as variations of one common window. Register
 * only stores a builder per language; when a window's path is loaded, Build loads the common
 * window, copies it and fills in that language's texts. The common window must therefore be
 * registered by the time a dialog is loaded, not before Register runs.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.UI;

namespace Hopspire.Content.Pages;

/// <summary>
/// "Win_ShutDown_jp" and "Win_ShutDown_en": the two-button dialog asking whether to quit. The left button quits,
/// the right one stays; both are laid out in the template, since the screens open it without parameters.
/// </summary>
public static class ShutDownWindows
{
    /// <summary>
    /// The quit caption goes to the left button and the stay caption to the right one, so keep the
    /// order of the fields.
    /// </summary>
    private static readonly (string Name, string Title, string Message, string Quit, string Stay)[] Texts =
    [
        (WindowNames.ShutDown, "ゲーム終了", "ゲームを終了しますか？", "終了する", "つづける"),
        (WindowNames.ShutDownEnglish, "Quit", "Leave Hopspire for now?", "Quit", "Stay"),
    ];

    public static void Register(World world)
    {
        foreach (var texts in Texts)
        {
            var t = texts;
            world.Resources.Register(ResourcePaths.Windows + t.Name, w => Build(w, t.Name, t.Title, t.Message, t.Quit, t.Stay));
        }
    }

    private static GameObject? Build(World world, string name, string title, string message, string quit, string stay)
    {
        if (world.Resources.Load(ResourcePaths.CommonWindows + WindowNames.Common(2)) is not GameObject common)
        {
            return null;
        }

        // The changes below go to the copy, and their paths must match the common window's
        // hierarchy.
        var root = world.CopyAsTemplate(common);
        root.Name = name;
        SetText(root, "Title/Text", title);
        SetText(root, "Message/Text", message);
        SetText(root, "Button/LeftButton/Text", quit);
        SetText(root, "Button/RightButton/Text", stay);
        // Without a RectTransform the message keeps the common window's layout.
        if (root.Transform.Require("Message") is RectTransform area)
        {
            area.OffsetMax = new Vector2(0f, -CommonWindow.TitleTop);
            area.OffsetMin = new Vector2(0f, CommonWindow.TitleBottom - 40f);
        }

        root.Transform.Require("Image").GameObject.SetActive(false);
        return root;
    }

    private static void SetText(GameObject root, string path, string value)
    {
        root.Transform.Require<Text>(path).Content = value;
    }
}
