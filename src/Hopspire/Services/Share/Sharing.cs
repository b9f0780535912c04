using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.UI;

namespace Hopspire.Services.Share;

/// <summary>
/// Sharing a picture: routines, run on a caller's object, that write the picture as a PNG file in the data folder
/// and hand text, link and file to the platform's share targets (on a desktop the text goes to the clipboard).
/// </summary>
public static class Sharing
{
    public const string ShareNoticeJapanese = "スクリーンショットを保存しました\n{0}\nメッセージはクリップボードにコピーしました";

    public const string ShareNoticeEnglish = "Screenshot saved to\n{0}\nThe message is on the clipboard.";

    /// <summary>Where a picture named <paramref name="screenshotName"/> is written: the data folder.</summary>
    public static string GetSharePath(World world, string screenshotName) => world.Platform.PersistentDataPath + "/" + screenshotName;

    /// <summary>The notice saying where the shared picture is, in the player's language.</summary>
    public static string GetShareNotice(World world, string path) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, GameMaster.GetLanguage(world) == SystemLanguage.Japanese ? ShareNoticeJapanese : ShareNoticeEnglish, path);

    /// <summary>
    /// Writes <paramref name="tex"/> to <paramref name="screenshotName"/> in the data folder, replacing an older file, and
    /// shares it once the file is there; <paramref name="onClick"/> then hears (no window, the right-hand button).
    /// Without a texture nothing is written or shared; a write that fails is logged and nothing is shared.
    /// </summary>
    public static IEnumerator<Wait> ShareWithTexture(World world, Texture2D? tex, string screenshotName, string message, string url, WindowManager.OnButtonClick? onClick)
    {
        if (tex is null)
        {
            Debug.LogError(world, "共有する画像がありません : " + screenshotName);
            yield break;
        }

        var path = GetSharePath(world, screenshotName);
        if (!Try(world, () =>
            {
                Delete(path);
                PngWriter.Write(path, tex);
            }))
        {
            yield break;
        }

        yield return Wait.For(ShareWhenWritten(world, path, message, url, onClick));
    }

    /// <summary>As <see cref="ShareWithTexture"/>, with the screen captured at the end of this frame instead of a texture.</summary>
    public static IEnumerator<Wait> ShareCreateScreenshot(World world, string screenshotName, string message, string url, WindowManager.OnButtonClick? onClick)
    {
        var path = GetSharePath(world, screenshotName);
        if (!Try(world, () => Delete(path)))
        {
            yield break;
        }

        yield return Wait.EndOfFrame;
        var capture = world.Find<ScreenshotCapture>();
        if (capture is null)
        {
            Debug.LogError(world, "画面を撮影できません : GX_ScreenShot がありません");
            yield break;
        }

        if (!Try(world, () => capture.SaveCapture(path)))
        {
            yield break;
        }

        yield return Wait.Seconds(1f);
        yield return Wait.For(ShareWhenWritten(world, path, message, url, onClick));
    }

    private static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>Runs a file operation; false, with a log line, when it fails.</summary>
    private static bool Try(World world, Action fileOperation)
    {
        try
        {
            fileOperation();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(world, "共有画像の保存エラー : " + ex.Message);
            return false;
        }
    }

    private static IEnumerator<Wait> ShareWhenWritten(World world, string path, string message, string url, WindowManager.OnButtonClick? onClick)
    {
        while (!File.Exists(path))
        {
            yield return Wait.NextFrame;
        }

        world.Platform.Share(message, url, path);
        yield return Wait.EndOfFrame;
        onClick?.Invoke(null, WindowManager.ButtonType.Right);
    }
}
