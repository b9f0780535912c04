using System.Collections.Generic;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire;

/// <summary>
/// Sharing a picture: routines, run on a caller's object, that write the picture as a PNG file in the data folder
/// and hand text, link and file to the platform's share targets (on a desktop the text goes to the clipboard).
/// </summary>
public static class GS_Share
{
    public const string SHARE_NOTICE_JP = "スクリーンショットを保存しました\n{0}\nメッセージはクリップボードにコピーしました";

    public const string SHARE_NOTICE_EN = "Screenshot saved to\n{0}\nThe message is on the clipboard.";

    /// <summary>Where a picture named <paramref name="sSSName"/> is written: the data folder.</summary>
    public static string getSharePath(string sSSName) => CurrentWorld.Platform.PersistentDataPath + "/" + sSSName;

    /// <summary>The notice saying where the shared picture is, in the player's language.</summary>
    public static string getShareNotice(string sPath) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, GameMaster.getLanguage() == SystemLanguage.Japanese ? SHARE_NOTICE_JP : SHARE_NOTICE_EN, sPath);

    /// <summary>
    /// Writes <paramref name="tex"/> to <paramref name="sSSName"/> in the data folder, replacing an older file, and
    /// shares it once the file is there; <paramref name="onClick"/> then hears (no window, the right-hand button).
    /// Without a texture nothing is written or shared; a write that fails is logged and nothing is shared.
    /// </summary>
    public static IEnumerator<Wait> share_withTex(Texture2D? tex, string sSSName, string sMessage, string sUrl, GS_WindowMng.OnButtonClick? onClick)
    {
        if (tex is null)
        {
            Debug.LogError("共有する画像がありません : " + sSSName);
            yield break;
        }

        var path = getSharePath(sSSName);
        if (!Try(() =>
            {
                Delete(path);
                PngWriter.Write(path, tex);
            }))
        {
            yield break;
        }

        yield return Wait.For(ShareWhenWritten(path, sMessage, sUrl, onClick));
    }

    /// <summary>As <see cref="share_withTex"/>, with the screen captured at the end of this frame instead of a texture.</summary>
    public static IEnumerator<Wait> share_createSS(string sSSName, string sMessage, string sUrl, GS_WindowMng.OnButtonClick? onClick)
    {
        var path = getSharePath(sSSName);
        if (!Try(() => Delete(path)))
        {
            yield break;
        }

        yield return Wait.EndOfFrame;
        var capture = GX_ScreenShot.getInstance;
        if (capture is null)
        {
            Debug.LogError("画面を撮影できません : GX_ScreenShot がありません");
            yield break;
        }

        if (!Try(() => capture.saveCaptcha(path)))
        {
            yield break;
        }

        yield return Wait.Seconds(1f);
        yield return Wait.For(ShareWhenWritten(path, sMessage, sUrl, onClick));
    }

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    private static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>Runs a file operation; false, with a log line, when it fails.</summary>
    private static bool Try(Action fileOperation)
    {
        try
        {
            fileOperation();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("共有画像の保存エラー : " + ex.Message);
            return false;
        }
    }

    private static IEnumerator<Wait> ShareWhenWritten(string path, string sMessage, string sUrl, GS_WindowMng.OnButtonClick? onClick)
    {
        while (!File.Exists(path))
        {
            yield return Wait.NextFrame;
        }

        CurrentWorld.Platform.Share(sMessage, sUrl, path);
        yield return Wait.EndOfFrame;
        onClick?.Invoke(null, GS_WindowMng.E_BTN_TYPE.R);
    }
}
