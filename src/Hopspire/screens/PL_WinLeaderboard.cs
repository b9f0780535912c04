using System.Collections.Generic;
using System.Globalization;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The leaderboard screen of the local profile: its best scores for one leaderboard, best first, each with its rank,
/// floor and the day it was reached; the row of the player's best is highlighted, and a best that never reached the
/// board (made while signed out) is shown below it. It closes with its button or the back key.
/// </summary>
public sealed class PL_WinLeaderboard : GS_WindowBase
{

    /// <summary>Parts of a row: the highlight face, the medal of the first three, the texts and the best tag.</summary>
    public const string ROW_HIGHLIGHT = "Highlight";
    public const string ROW_MEDAL = "Medal";
    public const string ROW_MEDAL_FACE = "Face";
    public const string ROW_RANK = "Rank";
    public const string ROW_FLOOR = "Floor";
    public const string ROW_DATE = "Date";
    public const string ROW_BEST = "Best";

    /// <summary>Medal colours of ranks 1 to 3.</summary>
    public static readonly Color[] MedalColors = [Color.FromHex("#FFC86B"), Color.FromHex("#C9D2E8"), Color.FromHex("#E8A87C")];

    /// <summary>The inactive row copied for every entry; set in the template.</summary>
    public GameObject? goRow;

    /// <summary>Where the rows go; set in the template.</summary>
    public GameObject? goList;

    /// <summary>Shown instead of the list while the board is empty; set in the template.</summary>
    public GameObject? goEmpty;

    private readonly List<GameObject> rows = new();
    private CP_DrawStyle? style;

    private CP_DrawStyle? Style => style ??= GetComponent<CP_DrawStyle>();

    private static bool Japanese => GameMaster.getLanguage() == SystemLanguage.Japanese;

    /// <summary>
    /// Opens the screen over whatever is shown for <paramref name="leaderboardId"/>'s scores on <paramref name="board"/>;
    /// the answer of <see cref="LocalProfileGameServices.LeaderboardScreenRequested"/>.
    /// </summary>
    public static void open(string leaderboardId, LocalLeaderboard board)
    {
        var windows = GS_WindowMng.getInstance;
        if (windows.goWindowRoot is null)
        {
            Debug.LogWarning("ランキング表示エラー : no window layer for " + leaderboardId);
            return;
        }

        var id = windows.addLoadWindow(GS_WindowMng.E_ADD_MODE.ADD, Japanese ? WindowNames.Leaderboard : WindowNames.LeaderboardEnglish, ResourcePaths.Windows, null);
        if (id > 0 && windows.dicWindow!.TryGetValue(id, out var go) && go.GetComponent<PL_WinLeaderboard>() is { } window)
        {
            window.setBoard(board.Scores(leaderboardId), GameData.getInstance.HighScore);
        }
    }

    public override void setParam(Dictionary<string, string>? dicParam)
    {
        if (dicParam is not null && dicParam.TryGetValue(GS_WindowMng.KEY_ENABLE_ESCAPE, out var escape))
        {
            bEnableEscape = escape == "1";
        }
    }

    /// <summary>Fills the list: one row per entry, best first; the first entry equal to <paramref name="nBest"/> is highlighted.</summary>
    public void setBoard(IReadOnlyList<LocalLeaderboard.Entry> entries, long nBest)
    {
        foreach (var row in rows)
        {
            World.Destroy(row);
        }

        rows.Clear();
        var highlighted = false;
        for (var i = 0; i < entries.Count; i++)
        {
            var best = !highlighted && entries[i].Score == nBest;
            highlighted |= best;
            AddRow((i + 1).ToString(CultureInfo.InvariantCulture), i, entries[i].Score, FormatDate(entries[i].Date), best);
        }

        if (!highlighted && nBest > 0)
        {
            AddRow("—", -1, nBest, Japanese ? "ボード外の記録" : "not on the board", true);
        }

        goEmpty?.SetActive(rows.Count == 0);
    }

    /// <summary>The rows shown, top to bottom.</summary>
    public IReadOnlyList<GameObject> Rows => rows;

    private void AddRow(string rank, int place, long floor, string date, bool best)
    {
        if (goRow is null || goList is null)
        {
            return;
        }

        var row = World.Instantiate(goRow, goList.Transform);
        row.Name = "Row" + rows.Count.ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);
        SetText(row, ROW_RANK, rank);
        SetText(row, ROW_FLOOR, FormatFloor(floor));
        SetText(row, ROW_DATE, date);
        row.Transform.Find(ROW_HIGHLIGHT)?.GameObject.SetActive(best);
        row.Transform.Find(ROW_BEST)?.GameObject.SetActive(best);
        if (row.Transform.Find(ROW_MEDAL)?.GameObject is { } medal)
        {
            medal.SetActive(place is >= 0 and < 3);
            if (place is >= 0 and < 3 && medal.Transform.Find(ROW_MEDAL_FACE)?.GetComponent<Image>() is { } face)
            {
                face.Color = MedalColors[place];
            }
        }

        rows.Add(row);
    }

    /// <summary>The floor in big digits with its unit in small type.</summary>
    public static string FormatFloor(long floor)
    {
        var digits = floor.ToString("N0", CultureInfo.InvariantCulture);
        return Japanese ? digits + "<size=24>階</size>" : digits + (floor == 1 ? "<size=22> floor</size>" : "<size=22> floors</size>");
    }

    /// <summary>The day in the player's time zone.</summary>
    public static string FormatDate(DateTimeOffset date) =>
        date.ToLocalTime().ToString(Japanese ? "yyyy/MM/dd" : "MMM d, yyyy", CultureInfo.InvariantCulture);

    private static void SetText(GameObject row, string path, string value)
    {
        if (row.Transform.Find(path)?.GetComponent<Text>() is { } text)
        {
            text.Content = value;
        }
    }

    /// <summary>The back key closes the screen silently.</summary>
    public override void onClickEscape()
    {
        if (bEnableEscape && Style is { } s && (s.getState() == CP_DrawStyle.E_ACT_STATE.PLAY || !s.isDrawAnim()))
        {
            GS_WindowMng.getInstance.closeWindow(nPrevId);
        }
    }

    public void onCloseButtonClick()
    {
        if (Style?.getState() != CP_DrawStyle.E_ACT_STATE.PLAY)
        {
            return;
        }

        if (onCloseClick is { } close)
        {
            close(GameObject, GS_WindowMng.E_BTN_TYPE.CLOSE);
        }
        else
        {
            GS_WindowMng.getInstance.closeWindow(nPrevId);
        }

        GS_AudioMng.getInstance.playSE(GameDef.SE_BUTTON_OFF);
    }
}
