using System.Globalization;
using Hopspire.Assets;

namespace Hopspire.UI;

/// <summary>
/// The window names: each names a window's template (under <see cref="ResourcePaths.Windows"/> unless said otherwise)
/// and the window while it is open, as the trace and the bots see it.
/// </summary>
public static class WindowNames
{
    public const string Privacy = "Win_GDPR";
    public const string Credit = "Win_Credit";
    public const string CreditEnglish = "Win_Credit_en";
    public const string StageSelect = "Win_StageSelect_jp";
    public const string StageSelectEnglish = "Win_StageSelect_en";
    public const string Leaderboard = "Win_Leaderboard";
    public const string LeaderboardEnglish = "Win_Leaderboard_en";
    public const string Result = "Win_Result";
    public const string ResultEnglish = "Win_Result_en";
    public const string ShutDown = "Win_ShutDown_jp";
    public const string ShutDownEnglish = "Win_ShutDown_en";

    /// <summary>Common dialogs, named by their callers.</summary>
    public const string LoginError = "Win_LoginError";
    public const string ShareNotice = "Win_ShareNotice";

    /// <summary>The common dialog template with a title and 1 to 3 buttons, under <see cref="ResourcePaths.CommonWindows"/>.</summary>
    public static string Common(int buttons) => "Win_Common" + ButtonCount(buttons);

    /// <summary>The common dialog template without a title, under <see cref="ResourcePaths.CommonNoTitleWindows"/>.</summary>
    public static string CommonNoTitle(int buttons) => "Win_CommonNoTitle" + ButtonCount(buttons);

    private static string ButtonCount(int buttons) => buttons.ToString(CultureInfo.InvariantCulture) + "Button";
}
