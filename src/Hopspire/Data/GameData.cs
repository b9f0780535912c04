using System.Collections.Generic;
using System.Globalization;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Gameplay;
using Hopspire.Services;

namespace Hopspire.Data;

/// <summary>
/// The player's state for the whole process: the run's floor, high score, coins, chosen avatar and stage, volumes,
/// flags and the avatar ownership table. Settings and counters persist in the preference store, the avatar table in
/// an enciphered table file.
/// </summary>
public sealed class GameData : Singleton<GameData>
{
    /// <summary>The stored settings; each indexes its entry of <see cref="KeyTable"/>.</summary>
    public enum PreferenceId
    {
        Version,
        BgmVolume,
        SeVolume,
        AvatarIndex,
        StageIndex,
        HighScore,
        Coin,
        PrivacySettings,
        FirstPlay,
        FirstGacha,
        ServiceCancel,
        AttWindow,
    }

    private const int PreferencesCount = (int)PreferenceId.AttWindow + 1;

    /// <summary>The title page, the page the main scene opens with unless a retry asks for the game page.</summary>
    public const int PageTitle = 1;

    public GameData()
    {
        var prefs = new TypedPreferences.PreferenceKey[PreferencesCount];
        prefs[(int)PreferenceId.Version] = new(PreferenceKeys.Version, TypedPreferences.PreferenceType.Text);
        prefs[(int)PreferenceId.BgmVolume] = new(PreferenceKeys.MusicVolume, TypedPreferences.PreferenceType.Real);
        prefs[(int)PreferenceId.SeVolume] = new(PreferenceKeys.EffectsVolume, TypedPreferences.PreferenceType.Real);
        prefs[(int)PreferenceId.AvatarIndex] = new(PreferenceKeys.AvatarIndex, TypedPreferences.PreferenceType.Whole);
        prefs[(int)PreferenceId.StageIndex] = new(PreferenceKeys.StageIndex, TypedPreferences.PreferenceType.Whole);
        prefs[(int)PreferenceId.HighScore] = new(PreferenceKeys.HighScore, TypedPreferences.PreferenceType.Whole);
        prefs[(int)PreferenceId.Coin] = new(PreferenceKeys.Coin, TypedPreferences.PreferenceType.Whole);
        prefs[(int)PreferenceId.PrivacySettings] = new(PreferenceKeys.PrivacySettings, TypedPreferences.PreferenceType.Whole);
        prefs[(int)PreferenceId.FirstPlay] = new(PreferenceKeys.FirstPlay, TypedPreferences.PreferenceType.Whole);
        prefs[(int)PreferenceId.FirstGacha] = new(PreferenceKeys.FirstDraw, TypedPreferences.PreferenceType.Whole);
        prefs[(int)PreferenceId.ServiceCancel] = new(PreferenceKeys.ServiceSignInCancelled, TypedPreferences.PreferenceType.Whole);
        prefs[(int)PreferenceId.AttWindow] = new(PreferenceKeys.TrackingNoticeShown, TypedPreferences.PreferenceType.Whole);
        KeyTable = prefs;
    }

    /// <summary>
    /// The state of a replay being played back: it changes as the run goes, but nothing of it is ever written, so the
    /// player's saves, settings and scores stay as they were.
    /// </summary>
    public bool ReadOnly { get; init; }

    /// <summary>The page the main scene opens with (a page of the main scene; title = 1, game = 2). Not persisted.</summary>
    public int FirstPage { get; set; } = PageTitle;

    public float BgmVolume { get; set; }

    public float SeVolume { get; set; }

    /// <summary>Game overs since the stage last changed. Not persisted.</summary>
    public int BackgroundChangeCount { get; set; }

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
    public int FirstPlay { get; set; }

    /// <summary>1 until the first present-box draw has placed its avatar.</summary>
    public int IsFirstGacha { get; set; }

    /// <summary>Tracking-notice flag.</summary>
    public int AttDraw { get; set; }

    /// <summary>Avatar ownership by the decimal text of CHARA_ID ("0" … "26").</summary>
    public Dictionary<string, AvatarRecord> Avatars { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The preference keys and their value types, indexed by <see cref="PreferenceId"/>.</summary>
    public TypedPreferences.PreferenceKey[] KeyTable { get; }

    /// <summary>Reads the persisted fields (start-up, before <see cref="LoadAll"/>).</summary>
    public void Init()
    {
        BgmVolume = ReadOrDefault(PreferenceId.BgmVolume).AsFloat;
        SeVolume = ReadOrDefault(PreferenceId.SeVolume).AsFloat;
        HighScore = ReadOrDefault(PreferenceId.HighScore).AsInt;
        Coin = ReadOrDefault(PreferenceId.Coin).AsInt;
        AvatarIndex = ReadOrDefault(PreferenceId.AvatarIndex).AsInt;
        StageIndex = ReadOrDefault(PreferenceId.StageIndex).AsInt;
        Avatars = new Dictionary<string, AvatarRecord>(StringComparer.Ordinal);
        BackgroundChangeCount = 0;
        PrivacySettings = ReadOrDefault(PreferenceId.PrivacySettings).AsInt;
        FirstPlay = ReadOrDefault(PreferenceId.FirstPlay).AsInt;
        IsFirstGacha = ReadOrDefault(PreferenceId.FirstGacha).AsInt;
        AttDraw = ReadOrDefault(PreferenceId.AttWindow).AsInt;

        // A first start begins with the price of one draw. Coins saved since then are kept even while the first-use
        // flag is still set (it is cleared only by the privacy window), so restarting never takes the player's coins.
        if (FirstPlay == 1 && !Preferences.HasKey(KeyTable[(int)PreferenceId.Coin].Key))
        {
            Coin = GameConstants.AvatarPrice;
        }
    }

    /// <summary>The value a setting has while it was never stored.</summary>
    public static TypedPreferences.PreferenceValue DefaultOf(PreferenceId preferences) => preferences switch
    {
        PreferenceId.Version => string.Empty,
        PreferenceId.BgmVolume => GameConstants.BgmVolume,
        PreferenceId.SeVolume => GameConstants.SeVolume,
        PreferenceId.StageIndex or PreferenceId.PrivacySettings or PreferenceId.FirstPlay or PreferenceId.FirstGacha => 1,
        _ => 0,
    };

    private TypedPreferences.PreferenceValue ReadOrDefault(PreferenceId preferences) => GetPlayerPreferences(preferences, DefaultOf(preferences));

    /// <summary>Loads the avatar table, or creates and saves the default one, and records the running version.</summary>
    public void LoadAll()
    {
        var map = FileStore.LoadDataDic<AvatarRecord>(AvatarRecord.IdColumn, string.Empty, null, FileStore.Condition.And);
        if (map is not null)
        {
            AddMissingAvatars(map, static line => Debug.LogError(line));
            Avatars = map;
        }
        else
        {
            Avatars = DefaultAvatars();
            if (!ReadOnly)
            {
                FileStore.SaveData(Avatars, string.Empty);
            }
        }

        SetPlayerPreferences(PreferenceId.Version, GameMaster.Version);
    }

    /// <summary>27 unowned avatars keyed "0" … "26".</summary>
    public static Dictionary<string, AvatarRecord> DefaultAvatars()
    {
        var map = new Dictionary<string, AvatarRecord>(GameConstants.AvatarCount, StringComparer.Ordinal);
        for (var i = 0; i < GameConstants.AvatarCount; i++)
        {
            map.Add(i.ToString(CultureInfo.InvariantCulture), new AvatarRecord(i, 0, 0));
        }

        return map;
    }

    /// <summary>
    /// A stored table keeps its records as they are; an avatar whose line was unreadable gets an unowned record, so
    /// that every avatar number stays present.
    /// </summary>
    internal static void AddMissingAvatars(Dictionary<string, AvatarRecord> map, Action<string> report)
    {
        for (var i = 0; i < GameConstants.AvatarCount; i++)
        {
            var key = i.ToString(CultureInfo.InvariantCulture);
            if (!map.ContainsKey(key))
            {
                report("ローカルデータ読込エラー : the avatar table has no record " + key + "; it is added as not owned.");
                map.Add(key, new AvatarRecord(i, 0, 0));
            }
        }
    }

    /// <summary>Raises the high score, reports it, and writes the score, coins, avatar table and flags.</summary>
    public void SaveData()
    {
        if (ReadOnly)
        {
            return;
        }

        HighScore = Math.Max(CurrentFloor, HighScore);
        GameServicesManager.SendScore(HighScore);
        SetPlayerPreferences(PreferenceId.HighScore, HighScore);
        SetPlayerPreferences(PreferenceId.Coin, Coin);
        if (Avatars.Count > 0)
        {
            FileStore.SaveData(Avatars, string.Empty);
        }
        else
        {
            // An empty table means LoadAll has not run; writing it would replace the player's avatars.
            Debug.LogError("ローカルデータ保存エラー : the avatar table was never loaded; the stored one is kept.");
        }

        SetPlayerPreferences(PreferenceId.PrivacySettings, PrivacySettings);
        SetPlayerPreferences(PreferenceId.FirstPlay, FirstPlay);
        SetPlayerPreferences(PreferenceId.FirstGacha, IsFirstGacha);
        World.Current?.Trace("save", "highScore", HighScore, "coin", Coin);
    }

    /// <summary>Re-reads only the high score and coins.</summary>
    public void LoadData()
    {
        HighScore = Preferences.GetInt(PreferenceKeys.HighScore);
        Coin = Preferences.GetInt(PreferenceKeys.Coin);
    }

    /// <summary>
    /// Writes one setting in its key's type. An integer is taken for a float key; any other mismatch is logged and
    /// nothing is written.
    /// </summary>
    public void SetPlayerPreferences(PreferenceId preferences, TypedPreferences.PreferenceValue value)
    {
        if (ReadOnly)
        {
            return;
        }

        var key = KeyTable[(int)preferences];
        var widening = key.Type == TypedPreferences.PreferenceType.Real && value.Type == TypedPreferences.PreferenceType.Whole;
        if (value.Type != key.Type && !widening)
        {
            Debug.LogError($"設定保存エラー : {key.Key} takes a {key.Type}, not a {value.Type}.");
            return;
        }

        switch (key.Type)
        {
            case TypedPreferences.PreferenceType.Whole:
                TypedPreferences.SetData(key, value.AsInt);
                break;
            case TypedPreferences.PreferenceType.Real:
                TypedPreferences.SetData(key, value.AsFloat);
                break;
            case TypedPreferences.PreferenceType.Text:
                TypedPreferences.SetData(key, value.AsString);
                break;
        }
    }

    /// <summary>One setting, or the store's default (0, 0.0, empty text) when it is absent.</summary>
    public TypedPreferences.PreferenceValue GetPlayerPreferences(PreferenceId preferences) => TypedPreferences.GetData(KeyTable[(int)preferences]);

    /// <summary>One setting, or <paramref name="defaultValue"/> when it is absent.</summary>
    public TypedPreferences.PreferenceValue GetPlayerPreferences(PreferenceId preferences, TypedPreferences.PreferenceValue defaultValue) =>
        TypedPreferences.GetData(KeyTable[(int)preferences], defaultValue);

    private static Engine.Platform.IPreferenceStore Preferences =>
        (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Platform.Preferences;
}
