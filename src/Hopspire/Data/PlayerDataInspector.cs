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
/// the game's keys that are absent), the avatar table as the game would load it, and the local leaderboard.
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
            foreach (var (key, value) in EffectivePreferences(reasons))
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }

            writer.WriteEndObject();

            writer.WriteStartArray("avatars");
            foreach (var record in Avatars(reasons).Values)
            {
                writer.WriteStartObject();
                writer.WriteNumber(AvatarRecord.IdColumn, record.AvatarId);
                writer.WriteNumber(AvatarRecord.SortColumn, record.SortId);
                writer.WriteNumber(AvatarRecord.OwnedColumn, record.IsOwned);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();

            writer.WriteStartArray("leaderboard");
            LocalLeaderboard.TryRead(LeaderboardPath, out var boards, out _);
            foreach (var (id, entries) in boards)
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

    /// <summary>Reads everything; ok when all of it is readable as the game expects, otherwise the reasons.</summary>
    public (bool Ok, IReadOnlyList<string> Reasons) Check()
    {
        var reasons = new List<string>();
        EffectivePreferences(reasons);
        Avatars(reasons);
        if (!LocalLeaderboard.TryRead(LeaderboardPath, out _, out var error))
        {
            reasons.Add($"{LeaderboardPath}: {error}");
        }

        return (reasons.Count == 0, reasons);
    }

    /// <summary>The game's keys in table order with their stored value or default, then any other stored keys.</summary>
    private List<(string Key, PreferenceValue Value)> EffectivePreferences(List<string> reasons)
    {
        if (!FilePreferenceStore.TryRead(PreferencesPath, out var stored, out var error))
        {
            reasons.Add($"{PreferencesPath}: {error}");
        }

        var result = new List<(string, PreferenceValue)>();
        var keys = new GameData().KeyTable;
        var known = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            known.Add(key.Key);
            var kind = key.Type switch
            {
                TypedPreferences.PreferenceType.Whole => PreferenceKind.Int,
                TypedPreferences.PreferenceType.Real => PreferenceKind.Float,
                _ => PreferenceKind.String,
            };
            if (stored.TryGetValue(key.Key, out var value))
            {
                if (value.Kind != kind)
                {
                    reasons.Add($"{key.Key} is stored as {value.Kind}; the game reads it as {kind} and uses its default.");
                }

                result.Add((key.Key, value));
                continue;
            }

            var fallback = GameData.DefaultOf((GameData.PreferenceId)i);
            result.Add((key.Key, kind switch
            {
                PreferenceKind.Int => PreferenceValue.Of(fallback.AsInt),
                PreferenceKind.Float => PreferenceValue.Of(fallback.AsFloat),
                _ => PreferenceValue.Of(fallback.AsString),
            }));
        }

        foreach (var (key, value) in stored)
        {
            if (!known.Contains(key))
            {
                result.Add((key, value));
            }
        }

        return result;
    }

    /// <summary>The avatar table as the game would load it: the file, else its backup, else the defaults.</summary>
    private Dictionary<string, AvatarRecord> Avatars(List<string> reasons)
    {
        if (_settings.SaveData.Problem() is { } problem)
        {
            reasons.Add(problem + " The avatar table cannot be deciphered.");
            return GameData.DefaultAvatars();
        }

        var cipher = new EncryptDecrypt256(_settings.SaveData.Key, _settings.SaveData.Iv, 256, 256);
        var files = new LocalDataFiles(cipher, TimeProvider.System, reasons.Add, repair: false);
        var columns = RecordSchema.For(typeof(AvatarRecord));
        var text = files.Read(AvatarTablePath, t => TableText.Validate(t, columns, AvatarRecord.IdColumn));
        if (text is null)
        {
            return GameData.DefaultAvatars();
        }

        var map = new Dictionary<string, AvatarRecord>(StringComparer.Ordinal);
        TableText.ReadRecords<AvatarRecord>(text, AvatarRecord.IdColumn, null, FileStore.Condition.And, reasons.Add, (key, record) => map.Add(key!, record));
        GameData.AddMissingAvatars(map, reasons.Add);
        return map;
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
