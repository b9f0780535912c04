using System.Collections.Generic;
using Hopspire.Engine;
using Hopspire.Services;

namespace Hopspire.Data;

/// <summary>
/// Tables of records, and plain texts, as enciphered files in the local data folder. A table's file is named by the
/// Base64 of its name and prefix; its text has a header of column names and one TAB-separated line per record.
/// Writes are durable and keep the previous file as ".bak"; unreadable files are kept aside and the ".bak" is read.
/// </summary>
public sealed class FileStore
{
    public enum Condition
    {
        /// <summary>Every condition must hold.</summary>
        And = 0,

        /// <summary>At least one condition must hold.</summary>
        Or = 1,
    }

    /// <summary>Files that did not decipher with the key; they are not written over.</summary>
    private readonly HashSet<string> _unopened = new(StringComparer.Ordinal);
    private readonly World _world;

    public FileStore(World world) => _world = world;

    /// <summary>When true (the default), file names are Base64 and contents enciphered; when false both stay plain.</summary>
    public bool EncryptLocalDataFile { get; set; } = true;

    /// <summary>UTF-8 with a byte-order mark; invalid bytes fail instead of turning into replacement characters.</summary>
    public static System.Text.Encoding FileEncode { get; } = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true, throwOnInvalidBytes: true);

    // Writing ---------------------------------------------------------------------------------------

    public bool SaveData<T>(Dictionary<string, T>? data, string prefix) where T : class =>
        SaveData(data, RecordSchema.TableName(typeof(T)), prefix);

    public bool SaveData<T>(Dictionary<string, T>? data, string name, string prefix) where T : class =>
        SaveData(data, LocalSavePointDirectory, name, prefix);

    /// <summary>Writes a keyed map in its key order; false when the map is null or the file could not be written.</summary>
    public bool SaveData<T>(Dictionary<string, T>? data, string path, string name, string prefix) where T : class =>
        data is not null && SaveRows<T>(data.Values, path, name, prefix);

    public bool SaveDataLocal<T>(T data, string prefix) where T : class =>
        SaveDataLocal(new List<T> { data }, prefix);

    public bool SaveDataLocal<T>(List<T>? data, string prefix) where T : class =>
        SaveDataLocal(data, RecordSchema.TableName(typeof(T)), prefix);

    public bool SaveDataLocal<T>(List<T>? data, string name, string prefix) where T : class =>
        SaveData(data, LocalSavePointDirectory, name, prefix);

    /// <summary>Writes a list in order; false when the list is null or the file could not be written.</summary>
    public bool SaveData<T>(List<T>? data, string path, string name, string prefix) where T : class =>
        data is not null && SaveRows<T>(data, path, name, prefix);

    /// <summary>Writes one text; false for an empty text (nothing is written) or a failed write.</summary>
    public bool SaveDataText(string? data, string path, string name, string prefix)
    {
        if (string.IsNullOrEmpty(data))
        {
            return false;
        }

        return Files().Write(GetLocalFilePath(path, name, prefix), data);
    }

    private bool SaveRows<T>(IEnumerable<T?> rows, string pathValue, string name, string prefix) where T : class
    {
        var path = GetLocalFilePath(pathValue, name, prefix);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(_world, "ディレクトリ生成エラー : " + ex.Message);
        }

        var text = TableText.Build(rows, out var error);
        if (text is null)
        {
            Debug.LogError(_world, "ローカルデータ保存エラー : " + error);
            return false;
        }

        return Files().Write(path, text);
    }

    // Reading ---------------------------------------------------------------------------------------

    public List<T>? LoadData<T>() where T : class, new() =>
        LoadData<T>(LocalSavePointDirectory, RecordSchema.TableName(typeof(T)), string.Empty, null, Condition.And);

    public List<T>? LoadData<T>(IReadOnlyDictionary<string, object>? conditions, Condition condition) where T : class, new() =>
        LoadData<T>(LocalSavePointDirectory, RecordSchema.TableName(typeof(T)), string.Empty, conditions, condition);

    public List<T>? LoadData<T>(string name) where T : class, new() =>
        LoadData<T>(LocalSavePointDirectory, name, string.Empty, null, Condition.And);

    public List<T>? LoadData<T>(string name, IReadOnlyDictionary<string, object>? conditions, string prefix, Condition condition)
        where T : class, new() =>
        LoadData<T>(LocalSavePointDirectory, name, prefix, conditions, condition);

    public List<T>? LoadData<T>(string path, string name) where T : class, new() =>
        LoadData<T>(path, name, string.Empty, null, Condition.And);

    /// <summary>The records that meet the conditions, in file order; null when there is no readable file.</summary>
    public List<T>? LoadData<T>(string path, string name, string prefix, IReadOnlyDictionary<string, object>? conditions, Condition condition)
        where T : class, new()
    {
        var text = ReadTable<T>(GetLocalFilePath(path, name, prefix), keyColumn: null);
        if (text is null)
        {
            return null;
        }

        var list = new List<T>();
        TableText.ReadRecords<T>(text, null, conditions, condition, Report, (_, record) => list.Add(record));
        return list;
    }

    public Dictionary<string, T>? LoadDataDic<T>(string keyParameter, string prefix, IReadOnlyDictionary<string, object>? conditions, Condition condition)
        where T : class, new() =>
        LoadDataDic<T>(keyParameter, LocalSavePointDirectory, RecordSchema.TableName(typeof(T)), prefix, conditions, condition);

    public Dictionary<string, T>? LoadDataDic<T>(string keyParameter, string name, string prefix, IReadOnlyDictionary<string, object>? conditions, Condition condition)
        where T : class, new() =>
        LoadDataDic<T>(keyParameter, LocalSavePointDirectory, name, prefix, conditions, condition);

    /// <summary>
    /// The records that meet the conditions keyed by their <paramref name="keyParameter"/> field, in file order; null when
    /// there is no readable file or <typeparamref name="T"/> has no such property. A header-only file gives an empty map.
    /// </summary>
    public Dictionary<string, T>? LoadDataDic<T>(
        string keyParameter, string pathValue, string name, string prefix, IReadOnlyDictionary<string, object>? conditions, Condition condition)
        where T : class, new()
    {
        var path = GetLocalFilePath(pathValue, name, prefix);
        if ((!File.Exists(path) && !File.Exists(path + LocalDataFiles.BackupSuffix))
            || RecordSchema.Find(RecordSchema.For(typeof(T)), keyParameter) is null)
        {
            return null;
        }

        var text = ReadTable<T>(path, keyParameter);
        if (text is null)
        {
            return null;
        }

        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        TableText.ReadRecords<T>(text, keyParameter, conditions, condition, Report, (key, record) => map.Add(key!, record));
        return map;
    }

    /// <summary>The deciphered text, padding included; null when there is no readable file.</summary>
    public string? LoadDataText(string path, string name, string prefix) =>
        Files().Read(GetLocalFilePath(path, name, prefix), static _ => null, keepPadding: true);

    public bool IsLocalData<T>() => IsLocalData(LocalSavePointDirectory, RecordSchema.TableName(typeof(T)));

    /// <summary>Whether the file exists (its content is not checked).</summary>
    public bool IsLocalData(string path, string name) => File.Exists(GetLocalFilePath(path, name, string.Empty));

    public string GetLocalFilePath<T>(string prefix) => GetLocalFilePath(typeof(T), prefix);

    public string GetLocalFilePath(Type typeData, string prefix) => GetLocalFilePath(LocalSavePointDirectory, RecordSchema.TableName(typeData), prefix);

    public string GetLocalFilePath(string path, string name, string prefix) =>
        path + LocalDataFiles.FileName(name, prefix, EncryptLocalDataFile);

    private string? ReadTable<T>(string path, string? keyColumn) where T : class
    {
        var columns = RecordSchema.For(typeof(T));
        return Files().Read(path, text => TableText.Validate(text, columns, keyColumn));
    }

    /// <summary>The folder the tables are kept in: "LocalData/" in the player data folder.</summary>
    public string LocalSavePointDirectory => FrameworkConstants.LocalSavePointDirectory(_world);

    private LocalDataFiles Files() =>
        new(
            EncryptLocalDataFile ? new EncryptDecrypt256(_world.Get<GameSettings>().SaveData) : null,
            _world.GetService<TimeProvider>() ?? TimeProvider.System,
            Report,
            _unopened);

    private void Report(string line) => Debug.LogError(_world, line);
}
