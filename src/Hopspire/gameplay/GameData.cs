using System.Collections.Generic;
using System.Globalization;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// The player's state for the whole process: the run's floor, high score, coins, chosen avatar and stage, volumes,
/// flags and the avatar ownership table. Settings and counters persist in the preference store, the avatar table in
/// an enciphered table file.
/// </summary>
public sealed class GameData : Singleton<GameData>
{
    /// <summary>The stored settings; each indexes its entry of <see cref="PREFS_KEY"/>.</summary>
    public enum E_PREFS
    {
        VERSION,
        BGM_VOLUME,
        SE_VOLUME,
        AVATAR_IDX,
        STAGE_IDX,
        HI_SCORE,
        COIN,
        PRIVACY_SETTINGS,
        FIRST_PLAY,
        FIRST_GACHA,
        SERVICE_CANCEL,
        ATT_WINDOW,
    }

    private const int PrefsCount = (int)E_PREFS.ATT_WINDOW + 1;

    /// <summary>The title page, the page the main scene opens with unless a retry asks for the game page.</summary>
    public const int PAGE_TITLE = 1;

    public GameData()
    {
        var prefs = new GS_PlayerPrefs.KEY_DATA[PrefsCount];
        prefs[(int)E_PREFS.VERSION] = new(PreferenceKeys.Version, GS_PlayerPrefs.E_TYPE.STRING);
        prefs[(int)E_PREFS.BGM_VOLUME] = new(PreferenceKeys.MusicVolume, GS_PlayerPrefs.E_TYPE.FLOAT);
        prefs[(int)E_PREFS.SE_VOLUME] = new(PreferenceKeys.EffectsVolume, GS_PlayerPrefs.E_TYPE.FLOAT);
        prefs[(int)E_PREFS.AVATAR_IDX] = new(PreferenceKeys.AvatarIndex, GS_PlayerPrefs.E_TYPE.INT);
        prefs[(int)E_PREFS.STAGE_IDX] = new(PreferenceKeys.StageIndex, GS_PlayerPrefs.E_TYPE.INT);
        prefs[(int)E_PREFS.HI_SCORE] = new(PreferenceKeys.HighScore, GS_PlayerPrefs.E_TYPE.INT);
        prefs[(int)E_PREFS.COIN] = new(PreferenceKeys.Coin, GS_PlayerPrefs.E_TYPE.INT);
        prefs[(int)E_PREFS.PRIVACY_SETTINGS] = new(PreferenceKeys.PrivacySettings, GS_PlayerPrefs.E_TYPE.INT);
        prefs[(int)E_PREFS.FIRST_PLAY] = new(PreferenceKeys.FirstPlay, GS_PlayerPrefs.E_TYPE.INT);
        prefs[(int)E_PREFS.FIRST_GACHA] = new(PreferenceKeys.FirstDraw, GS_PlayerPrefs.E_TYPE.INT);
        prefs[(int)E_PREFS.SERVICE_CANCEL] = new(PreferenceKeys.ServiceSignInCancelled, GS_PlayerPrefs.E_TYPE.INT);
        prefs[(int)E_PREFS.ATT_WINDOW] = new(PreferenceKeys.TrackingNoticeShown, GS_PlayerPrefs.E_TYPE.INT);
        PREFS_KEY = prefs;
    }

    /// <summary>The page the main scene opens with (a page of the main scene; title = 1, game = 2). Not persisted.</summary>
    public int firstPage { get; set; } = PAGE_TITLE;

    public float BgmVolume { get; set; }

    public float SeVolume { get; set; }

    /// <summary>Game overs since the stage last changed. Not persisted.</summary>
    public int BgChangeCount { get; set; }

    /// <summary>The floor reached in the current run: the run's score, 0 to 9999. Not persisted.</summary>
    public int CurrentFloor { get; set; }

    public int HighScore { get; set; }

    /// <summary>Coin balance, 0 to 10000.</summary>
    public int Coin { get; set; }

    /// <summary>The chosen avatar as its place (SORT_ID) among the owned avatars.</summary>
    public int AvatarIndex { get; set; }

    /// <summary>The chosen stage, 1 to 6.</summary>
    public int StageIndex { get; set; }

    /// <summary>True while the game page is paused.</summary>
    public bool IsPause { get; set; }

    /// <summary>
    /// A run is under way: from its start (a tap, the start wait running out, or a skip) until the wave ends it or its
    /// scene goes. Hosts read it to tell frames of play from loads. Not persisted.
    /// </summary>
    public bool IsRunPlaying { get; set; }

    /// <summary>1 when the player accepts personalised advertising.</summary>
    public int PrivacySettings { get; set; }

    /// <summary>1 until the privacy window has been closed once.</summary>
    public int firstPlay { get; set; }

    /// <summary>1 until the first present-box draw has placed its avatar.</summary>
    public int IsFirstGacha { get; set; }

    /// <summary>Tracking-notice flag.</summary>
    public int AttDraw { get; set; }

    /// <summary>Avatar ownership by the decimal text of CHARA_ID ("0" … "26").</summary>
    public Dictionary<string, U_CHARA> dicChara { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The preference keys and their value types, indexed by <see cref="E_PREFS"/>.</summary>
    public GS_PlayerPrefs.KEY_DATA[] PREFS_KEY { get; }

    /// <summary>Reads the persisted fields (start-up, before <see cref="loadAll"/>).</summary>
    public void init()
    {
        BgmVolume = ReadOrDefault(E_PREFS.BGM_VOLUME).asFloat;
        SeVolume = ReadOrDefault(E_PREFS.SE_VOLUME).asFloat;
        HighScore = ReadOrDefault(E_PREFS.HI_SCORE).asInt;
        Coin = ReadOrDefault(E_PREFS.COIN).asInt;
        AvatarIndex = ReadOrDefault(E_PREFS.AVATAR_IDX).asInt;
        StageIndex = ReadOrDefault(E_PREFS.STAGE_IDX).asInt;
        dicChara = new Dictionary<string, U_CHARA>(StringComparer.Ordinal);
        BgChangeCount = 0;
        PrivacySettings = ReadOrDefault(E_PREFS.PRIVACY_SETTINGS).asInt;
        firstPlay = ReadOrDefault(E_PREFS.FIRST_PLAY).asInt;
        IsFirstGacha = ReadOrDefault(E_PREFS.FIRST_GACHA).asInt;
        AttDraw = ReadOrDefault(E_PREFS.ATT_WINDOW).asInt;

        // A first start begins with the price of one draw. Coins saved since then are kept even while the first-use
        // flag is still set (it is cleared only by the privacy window), so restarting never takes the player's coins.
        if (firstPlay == 1 && !Preferences.HasKey(PREFS_KEY[(int)E_PREFS.COIN].sKey))
        {
            Coin = GameDef.AVATAR_PRICE;
        }
    }

    /// <summary>The value a setting has while it was never stored.</summary>
    public static GS_PlayerPrefs.VALUE DefaultOf(E_PREFS ePrefs) => ePrefs switch
    {
        E_PREFS.VERSION => string.Empty,
        E_PREFS.BGM_VOLUME => GameDef.BGM_VOL,
        E_PREFS.SE_VOLUME => GameDef.SE_VOL,
        E_PREFS.STAGE_IDX or E_PREFS.PRIVACY_SETTINGS or E_PREFS.FIRST_PLAY or E_PREFS.FIRST_GACHA => 1,
        _ => 0,
    };

    private GS_PlayerPrefs.VALUE ReadOrDefault(E_PREFS ePrefs) => getPlayerPrefs(ePrefs, DefaultOf(ePrefs));

    /// <summary>Loads the avatar table, or creates and saves the default one, and records the running version.</summary>
    public void loadAll()
    {
        var map = GS_FileMng.loadData_dic<U_CHARA>(U_CHARA.IdColumn, string.Empty, null, GS_FileMng.E_CONDITION.AND);
        if (map is not null)
        {
            AddMissingAvatars(map, static line => Debug.LogError(line));
            dicChara = map;
        }
        else
        {
            dicChara = DefaultAvatars();
            GS_FileMng.saveData(dicChara, string.Empty);
        }

        setPlayerPrefs(E_PREFS.VERSION, GameMaster.VERSION);
    }

    /// <summary>27 unowned avatars keyed "0" … "26".</summary>
    public static Dictionary<string, U_CHARA> DefaultAvatars()
    {
        var map = new Dictionary<string, U_CHARA>(GameDef.AVATAR_COUNT, StringComparer.Ordinal);
        for (var i = 0; i < GameDef.AVATAR_COUNT; i++)
        {
            map.Add(i.ToString(CultureInfo.InvariantCulture), new U_CHARA(i, 0, 0));
        }

        return map;
    }

    /// <summary>
    /// A stored table keeps its records as they are; an avatar whose line was unreadable gets an unowned record, so
    /// that every avatar number stays present.
    /// </summary>
    internal static void AddMissingAvatars(Dictionary<string, U_CHARA> map, Action<string> report)
    {
        for (var i = 0; i < GameDef.AVATAR_COUNT; i++)
        {
            var key = i.ToString(CultureInfo.InvariantCulture);
            if (!map.ContainsKey(key))
            {
                report("ローカルデータ読込エラー : the avatar table has no record " + key + "; it is added as not owned.");
                map.Add(key, new U_CHARA(i, 0, 0));
            }
        }
    }

    /// <summary>Raises the high score, reports it, and writes the score, coins, avatar table and flags.</summary>
    public void saveData()
    {
        HighScore = Math.Max(CurrentFloor, HighScore);
        GS_ServiceMng.sendScore(HighScore);
        setPlayerPrefs(E_PREFS.HI_SCORE, HighScore);
        setPlayerPrefs(E_PREFS.COIN, Coin);
        if (dicChara.Count > 0)
        {
            GS_FileMng.saveData(dicChara, string.Empty);
        }
        else
        {
            // An empty table means loadAll has not run; writing it would replace the player's avatars.
            Debug.LogError("ローカルデータ保存エラー : the avatar table was never loaded; the stored one is kept.");
        }

        setPlayerPrefs(E_PREFS.PRIVACY_SETTINGS, PrivacySettings);
        setPlayerPrefs(E_PREFS.FIRST_PLAY, firstPlay);
        setPlayerPrefs(E_PREFS.FIRST_GACHA, IsFirstGacha);
        World.Current?.Trace("save", "highScore", HighScore, "coin", Coin);
    }

    /// <summary>Re-reads only the high score and coins.</summary>
    public void loadData()
    {
        HighScore = Preferences.GetInt(PreferenceKeys.HighScore);
        Coin = Preferences.GetInt(PreferenceKeys.Coin);
    }

    /// <summary>
    /// Writes one setting in its key's type. An integer is taken for a float key; any other mismatch is logged and
    /// nothing is written.
    /// </summary>
    public void setPlayerPrefs(E_PREFS ePrefs, GS_PlayerPrefs.VALUE value)
    {
        var key = PREFS_KEY[(int)ePrefs];
        var widening = key.type == GS_PlayerPrefs.E_TYPE.FLOAT && value.type == GS_PlayerPrefs.E_TYPE.INT;
        if (value.type != key.type && !widening)
        {
            Debug.LogError($"設定保存エラー : {key.sKey} takes a {key.type}, not a {value.type}.");
            return;
        }

        switch (key.type)
        {
            case GS_PlayerPrefs.E_TYPE.INT:
                GS_PlayerPrefs.setData(key, value.asInt);
                break;
            case GS_PlayerPrefs.E_TYPE.FLOAT:
                GS_PlayerPrefs.setData(key, value.asFloat);
                break;
            case GS_PlayerPrefs.E_TYPE.STRING:
                GS_PlayerPrefs.setData(key, value.asString);
                break;
        }
    }

    /// <summary>One setting, or the store's default (0, 0.0, empty text) when it is absent.</summary>
    public GS_PlayerPrefs.VALUE getPlayerPrefs(E_PREFS ePrefs) => GS_PlayerPrefs.getData(PREFS_KEY[(int)ePrefs]);

    /// <summary>One setting, or <paramref name="defaultValue"/> when it is absent.</summary>
    public GS_PlayerPrefs.VALUE getPlayerPrefs(E_PREFS ePrefs, GS_PlayerPrefs.VALUE defaultValue) =>
        GS_PlayerPrefs.getData(PREFS_KEY[(int)ePrefs], defaultValue);

    private static Engine.Platform.IPreferenceStore Preferences =>
        (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Platform.Preferences;
}
