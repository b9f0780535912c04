using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hopspire.Engine.Platform;
using Hopspire.Services;

namespace Hopspire.Data;

/// <summary>
/// Reads a player data folder for players and support, writing nothing: the preferences (stored values, defaults for
/// the game's keys that are absent), the avatar table and the local leaderboard, each as the game would load it and
/// checked by the same rules; and the files the kept-copy commands know.
/// </summary>
public sealed class PlayerDataInspector
{
    private readonly string _dataDirectory;
    private readonly GameSettings _settings;

    public PlayerDataInspector(string dataDirectory, GameSettings settings)
    {
        this._dataDirectory = dataDirectory;
        this._settings = settings;
    }

    private string PreferencesPath => Path.Combine(_dataDirectory, FilePreferenceStore.DefaultFileName);

    private string AvatarTablePath =>
        FrameworkConstants.LocalDataDirectory(_dataDirectory) + LocalDataFiles.FileName(AvatarRecord.TableName, string.Empty, encrypt: true);

    private string LeaderboardPath => Path.Combine(_dataDirectory, LocalLeaderboard.FileName);

    /// <summary>The avatar table's format with the configured cipher; null when the key or IV setting is unusable.</summary>
    private AvatarTableFormat? AvatarFormat =>
        _settings.SaveData.Problem() is null ? new AvatarTableFormat(new EncryptDecrypt256(_settings.SaveData.Key, _settings.SaveData.Iv, 256, 256)) : null;

    /// <summary>The player data files of the folder, for listing, checking and restoring their kept copies.</summary>
    public IReadOnlyList<IPlayerDataFile> Files()
    {
        var files = new List<IPlayerDataFile> { FilePreferenceStore.DataFile(PreferencesPath, PlayerDataSchema.Preferences) };
        if (AvatarFormat is { } format)
        {
            files.Add(new PlayerDataFile<Dictionary<string, AvatarRecord>>(AvatarTablePath, format));
        }

        files.Add(LocalLeaderboard.DataFile(LeaderboardPath));
        return files;
    }

    /// <summary>
    /// <c>{"preferences": {key: value, ...}, "avatars": [{"CHARA_ID": .., "SORT_ID": .., "IS_HAVE": ..}, ...],
    /// "leaderboard": [{"id": .., "score": .., "date": ..}, ...]}</c>.
    /// </summary>
    public string ShowJson()
    {
        var reasons = new List<string>();
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("preferences");
            foreach (var (key, value) in EffectivePreferences(ReadPreferences(reasons)))
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }

            writer.WriteEndObject();

            writer.WriteStartArray("avatars");
            foreach (var record in ReadAvatars(reasons).Values)
            {
                writer.WriteStartObject();
                writer.WriteNumber(AvatarRecord.IdColumn, record.AvatarId);
                writer.WriteNumber(AvatarRecord.SortColumn, record.SortId);
                writer.WriteNumber(AvatarRecord.OwnedColumn, record.IsOwned);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();

            writer.WriteStartArray("leaderboard");
            foreach (var (id, entries) in ReadLeaderboard(reasons))
            {
                foreach (var entry in entries)
                {
                    writer.WriteStartObject();
                    writer.WriteString("id", id);
                    writer.WriteNumber("score", entry.Score);
                    writer.WriteString("date", LocalLeaderboard.FormatDate(entry.Date));
                    writer.WriteEndObject();
                }
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads everything; ok when every file reads whole and every value is valid, otherwise each problem.</summary>
    public (bool Ok, IReadOnlyList<string> Reasons) Check()
    {
        var reasons = new List<string>();
        var preferences = ReadPreferences(reasons);
        var avatars = ReadAvatars(reasons);
        ReadLeaderboard(reasons);

        if (preferences.Members.TryGetValue(PreferenceKeys.AvatarIndex, out var index) && index.Kind == PreferenceKind.Int
            && GameData.AvatarIndexProblem(index.Int, avatars) is { } problem)
        {
            reasons.Add($"{PreferencesPath}: {problem}");
        }

        return (reasons.Count == 0, reasons);
    }

    private JsonObjectRead<PreferenceValue> ReadPreferences(List<string> reasons) =>
        Peek(PreferencesPath, new PreferenceFileFormat(PlayerDataSchema.Preferences), reasons);

    private Dictionary<string, AvatarRecord> ReadAvatars(List<string> reasons)
    {
        if (_settings.SaveData.Problem() is { } problem)
        {
            reasons.Add(problem + " The avatar table cannot be deciphered.");
            return GameData.DefaultAvatars();
        }

        return Peek(AvatarTablePath, AvatarFormat!, reasons);
    }

    private Dictionary<string, List<LocalLeaderboard.Entry>> ReadLeaderboard(List<string> reasons) =>
        Peek(LeaderboardPath, new LeaderboardFileFormat(), reasons);

    /// <summary>
    /// The value the game would go on with; every problem of the file and its backup goes to <paramref name="reasons"/>
    /// (a file missing beside a whole backup is none: a save was cut short and the backup is read).
    /// </summary>
    private static T Peek<T>(string path, IDataFileFormat<T> format, List<string> reasons)
        where T : class
    {
        var read = DataFileReader.Peek(path, format);
        reasons.AddRange(read.Problems);
        return read.Value;
    }

    /// <summary>The game's keys in table order with their stored value or default, then any other stored keys.</summary>
    private static List<(string Key, PreferenceValue Value)> EffectivePreferences(JsonObjectRead<PreferenceValue> stored)
    {
        var result = new List<(string, PreferenceValue)>();
        var keys = GameData.KeyTable;
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            known.Add(key.Key);
            result.Add((key.Key, stored.Members.TryGetValue(key.Key, out var value) ? value : PlayerDataSchema.Preferences.Find(key.Key)!.Default));
        }

        foreach (var (key, value) in stored.Members)
        {
            if (!known.Contains(key))
            {
                result.Add((key, value));
            }
        }

        return result;
    }

    private static void WriteValue(Utf8JsonWriter writer, PreferenceValue value)
    {
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                writer.WriteNumberValue(value.Int);
                break;
            case PreferenceKind.Float when float.IsFinite(value.Float):
                writer.WriteNumberValue(value.Float);
                break;
            case PreferenceKind.Float:
                writer.WriteStringValue(value.Float.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.String);
                break;
        }
    }
}
