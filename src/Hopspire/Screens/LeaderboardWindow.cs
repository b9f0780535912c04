using System.Collections.Generic;
using System.Globalization;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.UI;

namespace Hopspire.Screens;

/// <summary>
/// The leaderboard screen of the local profile: its best scores for one leaderboard, best first, each with its rank,
/// floor and the day it was reached; the row of the player's best is highlighted, and a best that never reached the
/// board (made while signed out) is shown below it. It closes with its button or the back key.
/// </summary>
public sealed class LeaderboardWindow : Window
{

    /// <summary>Parts of a row: the highlight face, the medal of the first three, the texts and the best tag.</summary>
    public const string RowHighlight = "Highlight";
    public const string RowMedal = "Medal";
    public const string RowMedalFace = "Face";
    public const string RowRank = "Rank";
    public const string RowFloor = "Floor";
    public const string RowDate = "Date";
    public const string RowBest = "Best";

    /// <summary>Medal colours of ranks 1 to 3.</summary>
    public static readonly Color[] MedalColors = [Color.FromHex("#FFC86B"), Color.FromHex("#C9D2E8"), Color.FromHex("#E8A87C")];

    /// <summary>The inactive row copied for every entry; set in the template.</summary>
    public GameObject? Row { get; set; }

    /// <summary>Where the rows go; set in the template.</summary>
    public GameObject? List { get; set; }

    /// <summary>Shown instead of the list while the board is empty; set in the template.</summary>
    public GameObject? Empty { get; set; }

    private readonly List<GameObject> _rows = new();
    private DrawStyle? _style;

    private DrawStyle? Style => _style ??= GetComponent<DrawStyle>();

    private static bool Japanese => GameMaster.GetLanguage() == SystemLanguage.Japanese;

    /// <summary>
    /// Opens the screen over whatever is shown for <paramref name="leaderboardId"/>'s scores on <paramref name="board"/>;
    /// the answer of <see cref="LocalProfileGameServices.LeaderboardScreenRequested"/>.
    /// </summary>
    public static void Open(string leaderboardId, LocalLeaderboard board)
    {
        var windows = WindowManager.Instance;
        if (windows.WindowRoot is null)
        {
            Debug.LogWarning("ランキング表示エラー : no window layer for " + leaderboardId);
            return;
        }

        var id = windows.AddLoadWindow(WindowManager.AddMode.Add, Japanese ? WindowNames.Leaderboard : WindowNames.LeaderboardEnglish, ResourcePaths.Windows, null);
        if (id > 0 && windows.Windows!.TryGetValue(id, out var go) && go.GetComponent<LeaderboardWindow>() is { } window)
        {
            window.SetBoard(board.Scores(leaderboardId), GameData.Instance.HighScore);
        }
    }

    public override void SetParameter(Dictionary<string, string>? parameters)
    {
        if (parameters is not null && parameters.TryGetValue(WindowManager.KeyEnableEscape, out var escape))
        {
            EnableEscape = escape == "1";
        }
    }

    /// <summary>Fills the list: one row per entry, best first; the first entry equal to <paramref name="bestValue"/> is highlighted.</summary>
    public void SetBoard(IReadOnlyList<LocalLeaderboard.Entry> entries, long bestValue)
    {
        foreach (var row in _rows)
        {
            World.Destroy(row);
        }

        _rows.Clear();
        var highlighted = false;
        for (var i = 0; i < entries.Count; i++)
        {
            var best = !highlighted && entries[i].Score == bestValue;
            highlighted |= best;
            AddRow((i + 1).ToString(CultureInfo.InvariantCulture), i, entries[i].Score, FormatDate(entries[i].Date), best);
        }

        if (!highlighted && bestValue > 0)
        {
            AddRow("—", -1, bestValue, Japanese ? "ボード外の記録" : "not on the board", true);
        }

        Empty?.SetActive(_rows.Count == 0);
    }

    /// <summary>The rows shown, top to bottom.</summary>
    public IReadOnlyList<GameObject> Rows => _rows;

    private void AddRow(string rank, int place, long floor, string date, bool best)
    {
        if (Row is null || List is null)
        {
            return;
        }

        var row = World.Instantiate(Row, List.Transform);
        row.Name = "Row" + _rows.Count.ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);
        SetText(row, RowRank, rank);
        SetText(row, RowFloor, FormatFloor(floor));
        SetText(row, RowDate, date);
        row.Transform.Find(RowHighlight)?.GameObject.SetActive(best);
        row.Transform.Find(RowBest)?.GameObject.SetActive(best);
        if (row.Transform.Find(RowMedal)?.GameObject is { } medal)
        {
            medal.SetActive(place is >= 0 and < 3);
            if (place is >= 0 and < 3 && medal.Transform.Find(RowMedalFace)?.GetComponent<Image>() is { } face)
            {
                face.Color = MedalColors[place];
            }
        }

        _rows.Add(row);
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
    public override void OnClickEscape()
    {
        if (EnableEscape && Style is { } s && (s.GetState() == DrawStyle.ActState.Play || !s.IsDrawAnimation()))
        {
            WindowManager.Instance.CloseWindow(PreviousId);
        }
    }

    public void OnCloseButtonClick()
    {
        if (Style?.GetState() != DrawStyle.ActState.Play)
        {
            return;
        }

        if (OnCloseClick is { } close)
        {
            close(GameObject, WindowManager.ButtonType.Close);
        }
        else
        {
            WindowManager.Instance.CloseWindow(PreviousId);
        }

        AudioManager.Instance.PlaySe(GameConstants.SeButtonOff);
    }
}
