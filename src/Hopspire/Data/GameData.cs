using System.Collections.Generic;
using System.Globalization;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;
using Hopspire.Services;
using Microsoft.Extensions.Logging;

namespace Hopspire.Data;

/// <summary>
/// The player's state for the whole process: the run's floor, high score, coins, chosen avatar and stage, volumes,
/// flags and the avatar ownership table. Settings and counters persist in the preference store, the avatar table in
/// an enciphered table file.
/// </summary>
public sealed class GameData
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

    /// <summary>False when the stored avatar table must not be written over (see <see cref="LoadAll"/>).</summary>
    private bool _avatarTableWritable = true;

    private bool _refusalReported;

    private readonly World _world;

    public GameData(World world) => _world = world;

    /// <summary>The preference keys and their value types, indexed by <see cref="PreferenceId"/>.</summary>
    public static IReadOnlyList<TypedPreferences.PreferenceKey> KeyTable { get; } = BuildKeyTable();

    private static TypedPreferences.PreferenceKey[] BuildKeyTable()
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
        return prefs;
    }

    /// <summary>The page the main scene opens with (a page of the main scene; title = 1, game = 2). Not persisted.</summary>
    public int FirstPage { get; set; } = PageTitle;

    /// <summary>
    /// The state of a replay being played back: it changes as the run goes, but nothing of it is ever written, so the
    /// player's saves, settings and scores stay as they were.
    /// </summary>
    public bool ReadOnly { get; init; }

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

    /// <summary>
    /// Loads the avatar table by the read rule of player data, records the running version, and makes sure the chosen
    /// avatar is an owned one. A missing table gives the default one and a damaged one what it and its backup still
    /// hold; either is saved at once. A table that does not decipher with the configured key, or could not be kept
    /// aside, is not written over this session: the game goes on with the default table in memory, the first avatar
    /// lent so that runs can be played.
    /// </summary>
    public void LoadAll()
    {
        var world = _world;
        var files = world.Get<FileStore>();
        var path = files.GetLocalFilePath<AvatarRecord>(string.Empty);
        var format = new AvatarTableFormat(files.EncryptLocalDataFile ? new EncryptDecrypt256(world.Get<GameSettings>().SaveData) : null);
        var read = DataFileReader.Read(path, format, Log, world.GetService<TimeProvider>() ?? TimeProvider.System);
        Avatars = read.Value;
        _avatarTableWritable = read.MayWrite;
        _refusalReported = false;
        if (read.State is DataFileState.Missing or DataFileState.Recovered)
        {
            SaveAvatarTable();
        }
        else if (!_avatarTableWritable && CountOwned(Avatars) == 0)
        {
            // The player's own table stays untouched on the disk; a lent first avatar keeps the game playable meanwhile.
            Avatars["0"] = new AvatarRecord(0, 0, 1);
            Log.LogWarning("The avatar table is not written this session; avatar 0 is lent for it so runs can be played.");
        }

        KeepAvatarIndexOnAnOwnedAvatar();
        SetPlayerPreferences(PreferenceId.Version, GameMaster.Of(_world).Version);
    }

    /// <summary>The chosen avatar must be an owned one (see <see cref="AvatarIndexProblem"/>); otherwise it is avatar 0.</summary>
    private void KeepAvatarIndexOnAnOwnedAvatar()
    {
        if (AvatarIndexProblem(AvatarIndex, Avatars) is not { } problem)
        {
            return;
        }

        Log.LogError("{Problem}; its default 0 is used.", problem);
        AvatarIndex = 0;
        SetPlayerPreferences(PreferenceId.AvatarIndex, 0);
    }

    /// <summary>
    /// Null when <paramref name="index"/> is the place of an owned avatar of <paramref name="avatars"/> (with none owned,
    /// place 0, where the present box stands), else why not. Any other index, such as the present box's place after
    /// the owned avatars, leaves the title with nothing to start a run with.
    /// </summary>
    public static string? AvatarIndexProblem(int index, Dictionary<string, AvatarRecord> avatars)
    {
        var places = Math.Max(1, CountOwned(avatars));
        return index >= 0 && index < places
            ? null
            : $"{PreferenceKeys.AvatarIndex} = {index.ToString(CultureInfo.InvariantCulture)} is not the place of an owned avatar (0 to {(places - 1).ToString(CultureInfo.InvariantCulture)})";
    }

    /// <summary>How many avatars the player owns.</summary>
    public int OwnedAvatars => CountOwned(Avatars);

    private static int CountOwned(Dictionary<string, AvatarRecord> avatars)
    {
        var owned = 0;
        foreach (var record in avatars.Values)
        {
            owned += record.IsOwned == 1 ? 1 : 0;
        }

        return owned;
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
    /// Raises the high score, reports it, and writes the score, coins, avatar table and flags, all on the disk when it
    /// returns. False when the avatar table was not written (the preferences are written all the same).
    /// </summary>
    public bool SaveData() => SaveData(flushPreferences: true);

    private bool SaveData(bool flushPreferences)
    {
        if (ReadOnly)
        {
            return true;
        }

        HighScore = Math.Max(CurrentFloor, HighScore);
        _world.Get<GameServicesManager>().SendScore(HighScore);
        SetPlayerPreferences(PreferenceId.HighScore, HighScore);
        SetPlayerPreferences(PreferenceId.Coin, Coin);
        var saved = SaveAvatarTable();
        SetPlayerPreferences(PreferenceId.PrivacySettings, PrivacySettings);
        SetPlayerPreferences(PreferenceId.FirstPlay, FirstPlay);
        SetPlayerPreferences(PreferenceId.FirstGacha, IsFirstGacha);
        if (flushPreferences)
        {
            TypedPreferences.Save(Preferences);
        }

        _world.Trace("save", "highScore", HighScore, "coin", Coin);
        return saved;
    }

    private bool SaveAvatarTable()
    {
        if (ReadOnly)
        {
            return true;
        }

        if (Avatars.Count == 0)
        {
            // An empty table means LoadAll has not run; writing it would replace the player's avatars.
            Debug.LogError(_world, "ローカルデータ保存エラー : the avatar table was never loaded; the stored one is kept.");
            return false;
        }

        if (!_avatarTableWritable)
        {
            if (!_refusalReported)
            {
                _refusalReported = true;
                Log.LogError("The avatar table {Path} is not written over this session: it was not read (see the lines above). "
                    + "Draws are refused until it reads.", _world.Get<FileStore>().GetLocalFilePath<AvatarRecord>(string.Empty));
            }

            return false;
        }

        return _world.Get<FileStore>().SaveData(Avatars, string.Empty);
    }

    /// <summary>
    /// One present-box draw for <paramref name="price"/> coins: an avatar not yet owned, chosen by
    /// <paramref name="pickIndex"/> among them (avatar 0 on the very first draw), becomes owned at the next place and
    /// the chosen one, and coins and ownership are saved together. Null, with nothing changed, when the coins do not
    /// reach the price or every avatar is owned; null with the coins refunded and the avatar unowned again when the
    /// avatar table could not be written.
    /// </summary>
    public AvatarRecord? DrawAvatar(int price, Func<int, int> pickIndex)
    {
        if (Coin < price)
        {
            return null;
        }

        var candidates = new List<AvatarRecord>();
        foreach (var record in Avatars.Values)
        {
            if (record.IsOwned == 0)
            {
                candidates.Add(record);
            }
        }

        if (candidates.Count == 0)
        {
            return null;
        }

        var drawn = candidates[pickIndex(candidates.Count)];
        if (IsFirstGacha == 1 && Avatars.TryGetValue("0", out var first) && first.IsOwned == 0)
        {
            drawn = first;
        }

        var place = OwnedAvatars;
        Coin -= price;
        (drawn.IsOwned, drawn.SortId) = (1, place);
        // The coins taken reach the disk only once the avatar has.
        if (!SaveData(flushPreferences: false))
        {
            (drawn.IsOwned, drawn.SortId) = (0, 0);
            Coin += price;
            SetPlayerPreferences(PreferenceId.Coin, Coin);
            Log.LogError("The draw of avatar {Avatar} is undone and its {Price} coins refunded: the avatar table could not be saved.", drawn.AvatarId, price);
            return null;
        }

        TypedPreferences.Save(Preferences);
        AvatarIndex = place;
        return drawn;
    }

    /// <summary>Adds <paramref name="amount"/> coins, up to the highest balance.</summary>
    public void AddCoins(int amount) => Coin = (int)Math.Clamp((long)Coin + amount, 0, GameConstants.CoinMax);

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
            Debug.LogError(_world, $"設定保存エラー : {key.Key} takes a {key.Type}, not a {value.Type}.");
            return;
        }

        switch (key.Type)
        {
            case TypedPreferences.PreferenceType.Whole:
                TypedPreferences.SetData(Preferences, key, value.AsInt);
                break;
            case TypedPreferences.PreferenceType.Real:
                TypedPreferences.SetData(Preferences, key, value.AsFloat);
                break;
            case TypedPreferences.PreferenceType.Text:
                TypedPreferences.SetData(Preferences, key, value.AsString);
                break;
        }
    }

    /// <summary>One setting, or the store's default (0, 0.0, empty text) when it is absent.</summary>
    public TypedPreferences.PreferenceValue GetPlayerPreferences(PreferenceId preferences) => TypedPreferences.GetData(Preferences, KeyTable[(int)preferences]);

    /// <summary>One setting, or <paramref name="defaultValue"/> when it is absent.</summary>
    public TypedPreferences.PreferenceValue GetPlayerPreferences(PreferenceId preferences, TypedPreferences.PreferenceValue defaultValue) =>
        TypedPreferences.GetData(Preferences, KeyTable[(int)preferences], defaultValue);

    private IPreferenceStore Preferences => _world.Platform.Preferences;

    private ILogger Log => _world.LoggerFactory.CreateLogger("PlayerData");
}
