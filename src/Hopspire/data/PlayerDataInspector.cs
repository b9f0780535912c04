/*
 * Builds two views of one player data folder: an indented JSON listing and a check that returns
 * the problems found. Both go through the same private readers for preferences and avatars, which
 * add a line to the caller's reasons list for trouble and still return values to show, falling
 * back to defaults. The check hands that list to its caller, while the listing drops it. The
 * instance holds just the folder path and the settings, so no result is carried over from one call
 * to the next.
 */
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hopspire.Engine.Platform;

namespace Hopspire;

/// <summary>
/// Reads a player data folder for players and support, writing nothing: the preferences (stored values, defaults for
/// the game's keys that are absent), the avatar table as the game would load it, and the local leaderboard.
/// </summary>
public sealed class PlayerDataInspector
{
    private readonly string dataDirectory;
    private readonly GameSettings settings;

    public PlayerDataInspector(string dataDirectory, GameSettings settings)
    {
        this.dataDirectory = dataDirectory;
        this.settings = settings;
    }

    private string PreferencesPath => Path.Combine(dataDirectory, FilePreferenceStore.DefaultFileName);

    /// <summary>
    /// The directory and file name are joined with + and no separator is added here, so it has to
    /// come from one of the two helper results.
    /// </summary>
    private string AvatarTablePath =>
        GS_Def.LocalDataDirectory(dataDirectory) + LocalDataFiles.FileName(U_CHARA.TableName, string.Empty, encrypt: true);

    private string LeaderboardPath => Path.Combine(dataDirectory, LocalLeaderboard.FileName);

    /// <summary>
    /// <c>{"preferences": {key: value, ...}, "avatars": [{"CHARA_ID": .., "SORT_ID": .., "IS_HAVE": ..}, ...],
    /// "leaderboard": [{"id": .., "score": .., "date": ..}, ...]}</c>.
    /// </summary>
    public string ShowJson()
    {
        // Needed by the readers below but not part of the output: a damaged file shows up here as
        // defaults or partial data, and its explanation comes from Check.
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
                writer.WriteNumber(U_CHARA.IdColumn, record.CHARA_ID);
                writer.WriteNumber(U_CHARA.SortColumn, record.SORT_ID);
                writer.WriteNumber(U_CHARA.OwnedColumn, record.IS_HAVE);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();

            writer.WriteStartArray("leaderboard");
            // The result is ignored, so the loop runs after a failed read too and relies on boards
            // being non-null in that case.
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
        // This call and the next are made for the reasons they add; their return values are
        // dropped. Any message that reaches the list, even a mere notice, makes Ok false.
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
        // A failed read is recorded but does not stop the method: keys missing from stored get
        // their defaults below, so stored must be non-null even on failure.
        if (!FilePreferenceStore.TryRead(PreferencesPath, out var stored, out var error))
        {
            reasons.Add($"{PreferencesPath}: {error}");
        }

        var result = new List<(string, PreferenceValue)>();
        var keys = new GameData().PREFS_KEY;
        var known = new HashSet<string>(StringComparer.Ordinal);
        // The index doubles as the E_PREFS value when the default is looked up, so PREFS_KEY and
        // that enum must stay in the same order; moving an entry in one alone would pair keys with
        // the wrong defaults.
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            known.Add(key.sKey);
            var kind = key.type switch
            {
                GS_PlayerPrefs.E_TYPE.INT => PreferenceKind.Int,
                GS_PlayerPrefs.E_TYPE.FLOAT => PreferenceKind.Float,
                _ => PreferenceKind.String,
            };
            if (stored.TryGetValue(key.sKey, out var value))
            {
                // A value of the wrong kind is still listed as stored, so an INT key holding the
                // text "5" shows "5", and the added reason says that the game ignores it.
                if (value.Kind != kind)
                {
                    reasons.Add($"{key.sKey} is stored as {value.Kind}; the game reads it as {kind} and uses its default.");
                }

                result.Add((key.sKey, value));
                continue;
            }

            var fallback = GameData.DefaultOf((GameData.E_PREFS)i);
            // The default is converted to the key's kind, not its own: an integer default of 1 on
            // a FLOAT key is listed as the float 1.
            result.Add((key.sKey, kind switch
            {
                PreferenceKind.Int => PreferenceValue.Of(fallback.asInt),
                PreferenceKind.Float => PreferenceValue.Of(fallback.asFloat),
                _ => PreferenceValue.Of(fallback.asString),
            }));
        }

        // Keys outside the game's table come last. The comparison is ordinal, so a key that
        // differs from a known one in case alone counts as another key.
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
    private Dictionary<string, U_CHARA> Avatars(List<string> reasons)
    {
        // Tested before the cipher is built, since that needs the key and IV from these settings.
        if (settings.SaveData.Problem() is { } problem)
        {
            reasons.Add(problem + " The avatar table cannot be deciphered.");
            return GameData.DefaultAvatars();
        }

        var cipher = new EncryptDecrypt256(settings.SaveData.Key, settings.SaveData.Iv, 256, 256);
        // Messages from reading go straight into the reasons, and repair is off to keep the
        // class's promise to write nothing.
        var files = new LocalDataFiles(cipher, TimeProvider.System, reasons.Add, repair: false);
        var columns = RecordSchema.For(typeof(U_CHARA));
        var text = files.Read(AvatarTablePath, t => TableText.Validate(t, columns, U_CHARA.IdColumn));
        if (text is null)
        {
            return GameData.DefaultAvatars();
        }

        var map = new Dictionary<string, U_CHARA>(StringComparer.Ordinal);
        // Add throws on a null or repeated key, so this needs ReadRecords to pass each id once.
        // The gaps are filled afterwards, when the map already holds the records that were read.
        TableText.ReadRecords<U_CHARA>(text, U_CHARA.IdColumn, null, GS_FileMng.E_CONDITION.AND, reasons.Add, (key, record) => map.Add(key!, record));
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
            // JSON has no NaN or infinity and WriteNumberValue throws on them, so the finite case
            // must stand first and the next one writes the others as text, for example "NaN".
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
