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
public sealed class LeaderboardWindow : Window, IRequiresParts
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

    public const string TabBestName = "Btn_TabBest";
    public const string TabDailyName = "Btn_TabDaily";

    /// <summary>Days listed on the daily tab, latest first.</summary>
    public const int DailyDaysShown = 10;

    /// <summary>The faces of the two tabs and the captions that change with them; set in the template.</summary>
    public Image? TabBest { get; set; }
    public Image? TabDaily { get; set; }
    public Text? CaptionRank { get; set; }
    public Text? CaptionDate { get; set; }

    /// <summary>The daily tab is shown.</summary>
    public bool ShowsDaily { get; private set; }

    private string _leaderboardId = string.Empty;
    private LocalLeaderboard? _board;

    /// <summary>The inactive row copied for every entry; set in the template.</summary>
    public GameObject? Row { get; set; }

    /// <summary>Where the rows go; set in the template.</summary>
    public GameObject? List { get; set; }

    /// <summary>Shown instead of the list while the board is empty; set in the template.</summary>
    public GameObject? Empty { get; set; }

    private readonly List<GameObject> _rows = new();
    private DrawStyle? _style;

    private DrawStyle? Style => _style ??= GetComponent<DrawStyle>();

    private bool Japanese => GameMaster.GetLanguage(World) == SystemLanguage.Japanese;

    /// <summary>
    /// Opens the screen over whatever is shown for <paramref name="leaderboardId"/>'s scores on <paramref name="board"/>;
    /// the answer of <see cref="LocalProfileGameServices.LeaderboardScreenRequested"/>.
    /// </summary>
    public static void Open(World world, string leaderboardId, LocalLeaderboard board)
    {
        var windows = world.Get<WindowManager>();
        if (windows.WindowRoot is null)
        {
            Debug.LogWarning(world, "ランキング表示エラー : no window layer for " + leaderboardId);
            return;
        }

        var japanese = GameMaster.GetLanguage(world) == SystemLanguage.Japanese;
        var id = windows.AddLoadWindow(WindowManager.AddMode.Add, japanese ? WindowNames.Leaderboard : WindowNames.LeaderboardEnglish, ResourcePaths.Windows, null);
        if (id > 0 && windows.Windows!.TryGetValue(id, out var go) && go.GetComponent<LeaderboardWindow>() is { } window)
        {
            window._leaderboardId = leaderboardId;
            window._board = board;
            window.ShowTab(daily: false);
        }
    }

    public override void SetParameter(Dictionary<string, string>? parameters)
    {
        if (parameters is not null && parameters.TryGetValue(WindowManager.KeyEnableEscape, out var escape))
        {
            EnableEscape = escape == "1";
        }
    }

    public void RequireParts()
    {
        RequiredReference.Of(this, List, nameof(List));
        var row = RequiredReference.Of(this, Row, nameof(Row)).Transform;
        foreach (var path in (ReadOnlySpan<string>)[RowRank, RowFloor, RowDate])
        {
            row.Require<Text>(path);
        }

        row.Require(RowHighlight);
        row.Require(RowBest);
        row.Require(RowMedal).Require<Image>(RowMedalFace);
    }

    protected override void OnCreate() => RequireParts();

    /// <summary>Fills the list: one row per entry, best first; the first entry equal to <paramref name="bestValue"/> is highlighted.</summary>
    public void SetBoard(IReadOnlyList<LocalLeaderboard.Entry> entries, long bestValue)
    {
        ClearRows();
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

    public void OnBestTab() => ShowTab(daily: false);

    public void OnDailyTab() => ShowTab(daily: true);

    /// <summary>The best scores, or the daily towers: one row per day with its code, its best floor and the day.</summary>
    public void ShowTab(bool daily)
    {
        if (_board is null)
        {
            return;
        }

        ShowsDaily = daily;
        if (TabBest is not null)
        {
            TabBest.Color = daily ? TabIdle : TabChosen;
        }

        if (TabDaily is not null)
        {
            TabDaily.Color = daily ? TabChosen : TabIdle;
        }

        if (CaptionRank is not null)
        {
            CaptionRank.Content = daily ? (Japanese ? "コード" : "Code") : (Japanese ? "順位" : "Rank");
        }

        if (CaptionDate is not null)
        {
            CaptionDate.Content = daily ? (Japanese ? "日" : "Day") : (Japanese ? "日付" : "Date");
        }

        if (!daily)
        {
            SetBoard(_board.Scores(_leaderboardId), World.Get<GameData>().HighScore);
            return;
        }

        SetDailyBoard(_board, Replays.DailyTower.Today(World));
    }

    private static readonly Color TabChosen = Color.FromHex("#FFC86B");
    private static readonly Color TabIdle = Color.FromHex("#AEB8D6");

    /// <summary>One row per daily tower climbed, latest day first; today's is highlighted.</summary>
    public void SetDailyBoard(LocalLeaderboard board, DateOnly today)
    {
        ClearRows();
        var days = new List<(DateOnly Day, long Score)>();
        foreach (var (id, scores) in board.Boards)
        {
            if (Replays.DailyTower.TryParseLeaderboard(id, out var day) && scores.Count > 0)
            {
                days.Add((day, scores[0].Score));
            }
        }

        days.Sort(static (a, b) => b.Day.CompareTo(a.Day));
        for (var i = 0; i < days.Count && i < DailyDaysShown; i++)
        {
            var (day, score) = days[i];
            AddRow("#" + Replays.DailyTower.CodeOf(day), -1, score, day.ToString(Japanese ? "yyyy/MM/dd" : "MMM d, yyyy", CultureInfo.InvariantCulture), day == today);
        }

        Empty?.SetActive(_rows.Count == 0);
    }

    /// <summary>The rows shown, top to bottom.</summary>
    public IReadOnlyList<GameObject> Rows => _rows;

    private void AddRow(string rank, int place, long floor, string date, bool best)
    {
        var template = RequiredReference.Of(this, Row, nameof(Row));
        var list = RequiredReference.Of(this, List, nameof(List));
        var row = World.Instantiate(template, list.Transform);
        row.Name = "Row" + _rows.Count.ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);
        SetText(row, RowRank, rank);
        SetText(row, RowFloor, FormatFloor(floor));
        SetText(row, RowDate, date);
        row.Transform.Require(RowHighlight).GameObject.SetActive(best);
        row.Transform.Require(RowBest).GameObject.SetActive(best);
        var medal = row.Transform.Require(RowMedal).GameObject;
        medal.SetActive(place is >= 0 and < 3);
        if (place is >= 0 and < 3)
        {
            medal.Transform.Require<Image>(RowMedalFace).Color = MedalColors[place];
        }

        _rows.Add(row);
    }

    private void ClearRows()
    {
        foreach (var row in _rows)
        {
            World.Destroy(row);
        }

        _rows.Clear();
    }

    /// <summary>The floor in big digits with its unit in small type.</summary>
    public string FormatFloor(long floor)
    {
        var digits = floor.ToString("N0", CultureInfo.InvariantCulture);
        return Japanese ? digits + "<size=24>階</size>" : digits + (floor == 1 ? "<size=22> floor</size>" : "<size=22> floors</size>");
    }

    /// <summary>The day in the player's time zone.</summary>
    public string FormatDate(DateTimeOffset date) =>
        date.ToLocalTime().ToString(Japanese ? "yyyy/MM/dd" : "MMM d, yyyy", CultureInfo.InvariantCulture);

    private static void SetText(GameObject row, string path, string value)
    {
        row.Transform.Require<Text>(path).Content = value;
    }

    /// <summary>The back key closes the screen silently.</summary>
    public override void OnClickEscape()
    {
        if (EnableEscape && Style is { } s && (s.GetState() == DrawStyle.ActState.Play || !s.IsDrawAnimation()))
        {
            World.Get<WindowManager>().CloseWindow(PreviousId);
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
            World.Get<WindowManager>().CloseWindow(PreviousId);
        }

        World.Get<AudioManager>().PlaySe(GameConstants.SeButtonOff);
    }
}
