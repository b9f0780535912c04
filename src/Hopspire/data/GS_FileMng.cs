using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// Tables of records, and plain texts, as enciphered files in the local data folder. A table's file is named by the
/// Base64 of its name and prefix; its text has a header of column names and one TAB-separated line per record.
/// Writes are durable and keep the previous file as ".bak"; unreadable files are kept aside and the ".bak" is read.
/// </summary>
public static class GS_FileMng
{
    public enum E_CONDITION
    {
        /// <summary>Every condition must hold.</summary>
        AND = 0,

        /// <summary>At least one condition must hold.</summary>
        OR = 1,
    }

    /// <summary>Per-world switches.</summary>
    internal sealed class Options
    {
        public bool encrypt = true;
    }

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    /// <summary>When true (the default), file names are Base64 and contents enciphered; when false both stay plain.</summary>
    public static bool ENCRYPT_LOCALDATA_FILE
    {
        get => CurrentWorld.GetOrCreate<Options>().encrypt;
        set => CurrentWorld.GetOrCreate<Options>().encrypt = value;
    }

    /// <summary>UTF-8 with a byte-order mark; invalid bytes fail instead of turning into replacement characters.</summary>
    public static System.Text.Encoding FILE_ENCODE { get; } = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true, throwOnInvalidBytes: true);

    // Writing ---------------------------------------------------------------------------------------

    public static bool saveData<T>(Dictionary<string, T>? dicData, string prefix) where T : class =>
        saveData(dicData, RecordSchema.TableName(typeof(T)), prefix);

    public static bool saveData<T>(Dictionary<string, T>? dicData, string sName, string prefix) where T : class =>
        saveData(dicData, GS_Def.LOCAL_SAVEPOINT_DIR, sName, prefix);

    /// <summary>Writes a keyed map in its key order; false when the map is null or the file could not be written.</summary>
    public static bool saveData<T>(Dictionary<string, T>? dicData, string sPath, string sName, string prefix) where T : class =>
        dicData is not null && SaveRows<T>(dicData.Values, sPath, sName, prefix);

    public static bool saveData_local<T>(T data, string prefix) where T : class =>
        saveData_local(new List<T> { data }, prefix);

    public static bool saveData_local<T>(List<T>? listData, string prefix) where T : class =>
        saveData_local(listData, RecordSchema.TableName(typeof(T)), prefix);

    public static bool saveData_local<T>(List<T>? listData, string sName, string prefix) where T : class =>
        saveData(listData, GS_Def.LOCAL_SAVEPOINT_DIR, sName, prefix);

    /// <summary>Writes a list in order; false when the list is null or the file could not be written.</summary>
    public static bool saveData<T>(List<T>? listData, string sPath, string sName, string prefix) where T : class =>
        listData is not null && SaveRows<T>(listData, sPath, sName, prefix);

    /// <summary>Writes one text; false for an empty text (nothing is written) or a failed write.</summary>
    public static bool saveData_text(string? sData, string sPath, string sName, string prefix)
    {
        if (string.IsNullOrEmpty(sData))
        {
            return false;
        }

        return Files().Write(_getLocalFilePath(sPath, sName, prefix), sData);
    }

    private static bool SaveRows<T>(IEnumerable<T?> rows, string sPath, string sName, string prefix) where T : class
    {
        var path = _getLocalFilePath(sPath, sName, prefix);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("ディレクトリ生成エラー : " + ex.Message);
        }

        var text = TableText.Build(rows, out var error);
        if (text is null)
        {
            Debug.LogError("ローカルデータ保存エラー : " + error);
            return false;
        }

        return Files().Write(path, text);
    }

    // Reading ---------------------------------------------------------------------------------------

    public static List<T>? loadData<T>() where T : class, new() =>
        loadData<T>(GS_Def.LOCAL_SAVEPOINT_DIR, RecordSchema.TableName(typeof(T)), string.Empty, null, E_CONDITION.AND);

    public static List<T>? loadData<T>(IReadOnlyDictionary<string, object>? dicCondition, E_CONDITION eCondition) where T : class, new() =>
        loadData<T>(GS_Def.LOCAL_SAVEPOINT_DIR, RecordSchema.TableName(typeof(T)), string.Empty, dicCondition, eCondition);

    public static List<T>? loadData<T>(string sName) where T : class, new() =>
        loadData<T>(GS_Def.LOCAL_SAVEPOINT_DIR, sName, string.Empty, null, E_CONDITION.AND);

    public static List<T>? loadData<T>(string sName, IReadOnlyDictionary<string, object>? dicCondition, string prefix, E_CONDITION eCondition)
        where T : class, new() =>
        loadData<T>(GS_Def.LOCAL_SAVEPOINT_DIR, sName, prefix, dicCondition, eCondition);

    public static List<T>? loadData<T>(string sPath, string sName) where T : class, new() =>
        loadData<T>(sPath, sName, string.Empty, null, E_CONDITION.AND);

    /// <summary>The records that meet the conditions, in file order; null when there is no readable file.</summary>
    public static List<T>? loadData<T>(string sPath, string sName, string prefix, IReadOnlyDictionary<string, object>? dicCondition, E_CONDITION eCondition)
        where T : class, new()
    {
        var text = ReadTable<T>(_getLocalFilePath(sPath, sName, prefix), keyColumn: null);
        if (text is null)
        {
            return null;
        }

        var list = new List<T>();
        TableText.ReadRecords<T>(text, null, dicCondition, eCondition, Report, (_, record) => list.Add(record));
        return list;
    }

    public static Dictionary<string, T>? loadData_dic<T>(string sKeyParam, string prefix, IReadOnlyDictionary<string, object>? dicCondition, E_CONDITION eCondition)
        where T : class, new() =>
        loadData_dic<T>(sKeyParam, GS_Def.LOCAL_SAVEPOINT_DIR, RecordSchema.TableName(typeof(T)), prefix, dicCondition, eCondition);

    public static Dictionary<string, T>? loadData_dic<T>(string sKeyParam, string sName, string prefix, IReadOnlyDictionary<string, object>? dicCondition, E_CONDITION eCondition)
        where T : class, new() =>
        loadData_dic<T>(sKeyParam, GS_Def.LOCAL_SAVEPOINT_DIR, sName, prefix, dicCondition, eCondition);

    /// <summary>
    /// The records that meet the conditions keyed by their <paramref name="sKeyParam"/> field, in file order; null when
    /// there is no readable file or <typeparamref name="T"/> has no such property. A header-only file gives an empty map.
    /// </summary>
    public static Dictionary<string, T>? loadData_dic<T>(
        string sKeyParam, string sPath, string sName, string prefix, IReadOnlyDictionary<string, object>? dicCondition, E_CONDITION eCondition)
        where T : class, new()
    {
        var path = _getLocalFilePath(sPath, sName, prefix);
        if ((!File.Exists(path) && !File.Exists(path + LocalDataFiles.BackupSuffix))
            || RecordSchema.Find(RecordSchema.For(typeof(T)), sKeyParam) is null)
        {
            return null;
        }

        var text = ReadTable<T>(path, sKeyParam);
        if (text is null)
        {
            return null;
        }

        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        TableText.ReadRecords<T>(text, sKeyParam, dicCondition, eCondition, Report, (key, record) => map.Add(key!, record));
        return map;
    }

    /// <summary>The deciphered text, padding included; null when there is no readable file.</summary>
    public static string? loadData_text(string sPath, string sName, string prefix) =>
        Files().Read(_getLocalFilePath(sPath, sName, prefix), static _ => null, keepPadding: true);

    public static bool isLocalData<T>() => isLocalData(GS_Def.LOCAL_SAVEPOINT_DIR, RecordSchema.TableName(typeof(T)));

    /// <summary>Whether the file exists (its content is not checked).</summary>
    public static bool isLocalData(string sPath, string sName) => File.Exists(_getLocalFilePath(sPath, sName, string.Empty));

    public static string _getLocalFilePath<T>(string prefix) => _getLocalFilePath(typeof(T), prefix);

    public static string _getLocalFilePath(Type typeData, string prefix) => _getLocalFilePath(GS_Def.LOCAL_SAVEPOINT_DIR, RecordSchema.TableName(typeData), prefix);

    public static string _getLocalFilePath(string sPath, string sName, string prefix) =>
        sPath + LocalDataFiles.FileName(sName, prefix, ENCRYPT_LOCALDATA_FILE);

    private static string? ReadTable<T>(string path, string? keyColumn) where T : class
    {
        var columns = RecordSchema.For(typeof(T));
        return Files().Read(path, text => TableText.Validate(text, columns, keyColumn));
    }

    private static LocalDataFiles Files() =>
        new(ENCRYPT_LOCALDATA_FILE ? new EncryptDecrypt256() : null, CurrentWorld.GetService<TimeProvider>() ?? TimeProvider.System, Report, repair: true);

    private static void Report(string line) => Debug.LogError(line);
}
