using System.Collections.Generic;
using System.Globalization;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;

namespace Hopspire.Data;

/// <summary>
/// The avatar ownership table as a player data file. It reads whole when it holds one record for each avatar number,
/// every field in the form the game writes (decimal, no sign or leading zero), IS_HAVE 0 or 1, SORT_ID 0 for an
/// avatar not owned and for the owned ones their places 0 … n − 1, each once. Anything else is a problem of the file;
/// what can still be read is kept for <see cref="Recover"/>, which never loses an avatar owned in either copy.
/// </summary>
public sealed class AvatarTableFormat : IDataFileFormat<Dictionary<string, AvatarRecord>>
{
    /// <summary>Record lines read; a table has 27, so the rest of a longer file is ignored unread.</summary>
    public const int MaxRows = 1000;

    /// <summary>A table is a few hundred bytes; this leaves room to read a bloated one with its rows capped.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>Problems listed one by one; the rest are counted in one more line.</summary>
    private const int MaxListedProblems = 20;

    /// <summary>A header with more fields than this is not a header of this table.</summary>
    private const int MaxColumns = 16;

    /// <summary>A record whose avatar is owned but whose place could not be read.</summary>
    private const int UnknownPlace = -1;

    private static readonly string[] StandardColumns = [AvatarRecord.IdColumn, AvatarRecord.SortColumn, AvatarRecord.OwnedColumn];

    private readonly EncryptDecrypt256? _cipher;

    /// <param name="cipher">The save-data cipher, or null for a plain table.</param>
    public AvatarTableFormat(EncryptDecrypt256? cipher) => _cipher = cipher;

    public string What => "Avatar table";

    public long MaxBytes => MaxFileBytes;

    public Dictionary<string, AvatarRecord> CreateEmpty() => GameData.DefaultAvatars();

    public DataFileParse<Dictionary<string, AvatarRecord>> Parse(ReadOnlySpan<byte> bytes)
    {
        var opened = LocalDataEnvelope.Open(bytes, _cipher, keepPadding: false);
        if (opened.Value is null)
        {
            return new(null, opened.Problems, opened.IsForeign);
        }

        var parse = ParseText(opened.Value);
        return opened.IsWhole ? parse : new(parse.Value, [.. opened.Problems, .. parse.Problems]);
    }

    /// <summary>The table text without its envelope; linear in its length.</summary>
    public static DataFileParse<Dictionary<string, AvatarRecord>> ParseText(string text)
    {
        var problems = new ProblemList();
        if (text.Length == 0)
        {
            return DataFileParse<Dictionary<string, AvatarRecord>>.Failed("the table is empty");
        }

        var found = new AvatarRecord?[GameConstants.AvatarCount];
        var lineEnd = text.IndexOf('\n', StringComparison.Ordinal);
        var header = lineEnd < 0 ? text.AsSpan() : text.AsSpan(0, lineEnd);
        var (id, sort, owned, width) = Columns(header, problems);
        var fields = new Range[width + 1];
        var row = 0;
        var start = lineEnd + 1;
        while (lineEnd >= 0)
        {
            row++;
            if (row > MaxRows)
            {
                var rest = 1 + text.AsSpan(start).Count('\n');
                problems.Lead($"the table has {Number(MaxRows + rest)} rows; rows after the {Number(MaxRows)}th are ignored");
                break;
            }

            lineEnd = text.IndexOf('\n', start);
            var line = lineEnd < 0 ? text.AsSpan(start) : text.AsSpan(start, lineEnd - start);
            start = lineEnd + 1;
            ReadRow(line, row + 1, id, sort, owned, fields, found, problems);
        }

        var result = new Dictionary<string, AvatarRecord>(GameConstants.AvatarCount, StringComparer.Ordinal);
        var missing = new List<string>();
        var places = new bool[GameConstants.AvatarCount];
        var ownedCount = 0;
        var placesHold = true;
        for (var i = 0; i < found.Length; i++)
        {
            if (found[i] is not { } record)
            {
                missing.Add(Number(i));
                continue;
            }

            result.Add(Number(i), record);
            if (record.IsOwned == 1)
            {
                ownedCount++;
                placesHold &= record.SortId != UnknownPlace && !places[record.SortId];
                if (record.SortId != UnknownPlace)
                {
                    places[record.SortId] = true;
                }
            }
        }

        if (missing.Count > 0)
        {
            problems.Add($"avatar{(missing.Count == 1 ? string.Empty : "s")} {string.Join(", ", missing)} {(missing.Count == 1 ? "has" : "have")} no record");
        }

        for (var p = 0; p < ownedCount && placesHold; p++)
        {
            placesHold = places[p];
        }

        if (!placesHold)
        {
            problems.Add($"the places (SORT_ID) of the {Number(ownedCount)} owned avatars are not 0 to {Number(ownedCount - 1)}, each once");
        }

        return new(result, problems.ToList());
    }

    /// <summary>
    /// Per avatar: owned when either copy owns it. The owned avatars keep their order (the damaged file's place, else
    /// the backup's, unknown places last, then by number) and take the places 0 … n − 1.
    /// </summary>
    public Dictionary<string, AvatarRecord> Recover(Dictionary<string, AvatarRecord>? damaged, Dictionary<string, AvatarRecord>? backup, Action<string> note)
    {
        var result = GameData.DefaultAvatars();
        var owned = new List<(int Order, AvatarRecord Record)>();
        foreach (var (key, record) in result)
        {
            var inFile = damaged is not null && damaged.TryGetValue(key, out var d) && d.IsOwned == 1 ? d : null;
            var inBackup = backup is not null && backup.TryGetValue(key, out var b) && b.IsOwned == 1 ? b : null;
            if (inFile is null && inBackup is null)
            {
                continue;
            }

            if (inFile is null && damaged is not null)
            {
                note($"avatar {key} is owned in the backup; it stays owned.");
            }

            var order = inFile is { SortId: >= 0 } ? inFile.SortId : inBackup is { SortId: >= 0 } ? inBackup.SortId : int.MaxValue;
            owned.Add((order, record));
        }

        owned.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Record.AvatarId.CompareTo(b.Record.AvatarId));
        var renumbered = false;
        for (var place = 0; place < owned.Count; place++)
        {
            var (order, record) = owned[place];
            record.IsOwned = 1;
            record.SortId = place;
            renumbered |= order != place;
        }

        if (renumbered)
        {
            note($"the places of the {Number(owned.Count)} owned avatars are numbered 0 to {Number(owned.Count - 1)} again, in their order.");
        }

        return result;
    }

    public string Summarize(Dictionary<string, AvatarRecord> value)
    {
        var owned = 0;
        foreach (var record in value.Values)
        {
            owned += record.IsOwned == 1 ? 1 : 0;
        }

        return $"{Number(value.Count)} avatar{(value.Count == 1 ? string.Empty : "s")}, {Number(owned)} owned";
    }

    /// <summary>The fields of the three columns and the row width; the standard layout when the header is unusable.</summary>
    private static (int Id, int Sort, int Owned, int Width) Columns(ReadOnlySpan<char> header, ProblemList problems)
    {
        int id = -1, sort = -1, owned = -1, width = 0;
        var usable = !HasControl(header);
        foreach (var range in header.Split('\t'))
        {
            var name = header[range];
            if (name.SequenceEqual(AvatarRecord.IdColumn))
            {
                usable &= Take(ref id, width);
            }
            else if (name.SequenceEqual(AvatarRecord.SortColumn))
            {
                usable &= Take(ref sort, width);
            }
            else if (name.SequenceEqual(AvatarRecord.OwnedColumn))
            {
                usable &= Take(ref owned, width);
            }

            width++;
        }

        if (usable && id >= 0 && sort >= 0 && owned >= 0 && width <= MaxColumns)
        {
            return (id, sort, owned, width);
        }

        problems.Add($"the header does not name {string.Join(", ", StandardColumns)} once each; the rows are read in that order");
        return (0, 1, 2, StandardColumns.Length);
    }

    /// <summary>Sets the column's field; false when the header named it before.</summary>
    private static bool Take(ref int column, int field)
    {
        var first = column < 0;
        column = field;
        return first;
    }

    private static void ReadRow(ReadOnlySpan<char> line, int lineNumber, int id, int sort, int owned, Span<Range> fields, AvatarRecord?[] found, ProblemList problems)
    {
        var at = $"line {Number(lineNumber)}";
        if (line.IsEmpty)
        {
            problems.Add($"{at} is empty");
            return;
        }

        if (HasControl(line))
        {
            problems.Add($"{at} holds a control character");
            return;
        }

        // One range more than the header's fields, so that a longer row shows.
        var width = fields.Length - 1;
        if (line.Split(fields, '\t') != width)
        {
            problems.Add($"{at} does not have {Number(width)} fields");
            return;
        }

        if (!Canonical(line[fields[id]], out var avatar) || avatar is < 0 or >= GameConstants.AvatarCount)
        {
            problems.Add($"{at}: {AvatarRecord.IdColumn} \"{Shown(line[fields[id]])}\" is not an avatar number from 0 to {Number(GameConstants.AvatarCount - 1)}");
            return;
        }

        if (!Canonical(line[fields[owned]], out var isOwned) || isOwned is not (0 or 1))
        {
            problems.Add($"{at}: {AvatarRecord.OwnedColumn} \"{Shown(line[fields[owned]])}\" of avatar {Number(avatar)} is not 0 or 1");
            return;
        }

        var validPlace = Canonical(line[fields[sort]], out var place) && (isOwned == 1 ? place is >= 0 and < GameConstants.AvatarCount : place == 0);
        if (!validPlace)
        {
            problems.Add($"{at}: {AvatarRecord.SortColumn} \"{Shown(line[fields[sort]])}\" of avatar {Number(avatar)} is not "
                + (isOwned == 1 ? $"a place from 0 to {Number(GameConstants.AvatarCount - 1)}" : "0, as for an avatar not owned"));
            place = isOwned == 1 ? UnknownPlace : 0;
        }

        if (found[avatar] is { } earlier)
        {
            // Of two records of one avatar, ownership in either counts.
            problems.Add($"{at} repeats avatar {Number(avatar)}");
            if (isOwned == 1 && (earlier.IsOwned == 0 || earlier.SortId == UnknownPlace))
            {
                (earlier.IsOwned, earlier.SortId) = (1, place);
            }

            return;
        }

        found[avatar] = new AvatarRecord(avatar, place, isOwned);
    }

    /// <summary>A decimal number written as the game writes one: an optional minus, digits, no leading zero.</summary>
    private static bool Canonical(ReadOnlySpan<char> field, out int value)
    {
        var digits = field.StartsWith('-') ? field[1..] : field;
        value = 0;
        return digits.Length > 0 && (digits[0] != '0' || field.Length == 1) && !digits.ContainsAnyExceptInRange('0', '9')
            && int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static bool HasControl(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c < ' ' && c != '\t')
            {
                return true;
            }
        }

        return false;
    }

    private static string Shown(ReadOnlySpan<char> field) => field.Length > 12 ? string.Concat(field[..12], "…") : field.ToString();

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The problems of one file, the first few listed and the rest counted.</summary>
    private sealed class ProblemList
    {
        private readonly List<string> _listed = new();
        private int _more;

        public void Add(string problem)
        {
            if (_listed.Count < MaxListedProblems)
            {
                _listed.Add(problem);
            }
            else
            {
                _more++;
            }
        }

        /// <summary>A problem listed first, whatever else was found.</summary>
        public void Lead(string problem) => _listed.Insert(0, problem);

        public List<string> ToList()
        {
            if (_more > 0)
            {
                _listed.Add($"{Number(_more)} more problem{(_more == 1 ? string.Empty : "s")}");
            }

            return _listed;
        }
    }
}
