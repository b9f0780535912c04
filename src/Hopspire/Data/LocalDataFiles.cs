using System.Collections.Generic;
using System.Text;
using Hopspire.Engine.Platform;

namespace Hopspire.Data;

/// <summary>
/// Reads and writes the local data files of the file store (<see cref="LocalDataEnvelope"/>). Writes go through a
/// temporary file and keep the replaced file as ".bak". A file that cannot be read, deciphered or validated is kept
/// aside as ".corrupt-&lt;UTC time&gt;" and its ".bak" is tried next. A file that does not decipher with the configured
/// key is left in place and not written over while the key stays the same.
/// </summary>
internal sealed class LocalDataFiles
{
    public const string BackupSuffix = ".bak";

    private readonly EncryptDecrypt256? _cipher;
    private readonly TimeProvider _time;
    private readonly Action<string> _report;
    private readonly ISet<string> _unopened;

    /// <param name="cipher">The cipher of the contents, or null for plain files.</param>
    /// <param name="report">Receives one line for each failure and each recovery step.</param>
    /// <param name="unopened">The files found not to decipher with the key, which writes leave alone.</param>
    public LocalDataFiles(EncryptDecrypt256? cipher, TimeProvider time, Action<string> report, ISet<string> unopened)
    {
        this._cipher = cipher;
        this._time = time;
        this._report = report;
        this._unopened = unopened;
    }

    /// <summary>The file name of a table or text: Base64 of the UTF-8 of name + prefix when enciphered, else name + prefix.</summary>
    public static string FileName(string name, string prefix, bool encrypt) =>
        encrypt ? Convert.ToBase64String(Encoding.UTF8.GetBytes(name + prefix)) : name + prefix;

    /// <summary>Writes <paramref name="text"/> durably; false, with a report, when it could not be written (the old file stays).</summary>
    public bool Write(string path, string text)
    {
        if (_unopened.Contains(Path.GetFullPath(path)))
        {
            _report($"ローカルデータ保存エラー : {path} does not decipher with the configured key (setting {LocalDataEnvelope.KeySetting}); it is not written over.");
            return false;
        }

        try
        {
            DurableFile.Write(path, LocalDataEnvelope.Seal(text, _cipher), path + BackupSuffix);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EncoderFallbackException)
        {
            _report("ローカルデータ保存エラー : " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// The text of the file at <paramref name="path"/>, or of its backup when the file is missing or unreadable;
    /// null when neither can be had. <paramref name="validate"/> returns why a deciphered text is not of the expected
    /// form, or null. Trailing U+0000 of the cipher's padding are removed unless <paramref name="keepPadding"/>.
    /// </summary>
    public string? Read(string path, Func<string, string?> validate, bool keepPadding = false)
    {
        var backup = path + BackupSuffix;
        if (!File.Exists(path))
        {
            if (!File.Exists(backup))
            {
                return null;
            }

            _report($"ローカルデータ読込エラー : {path} is missing; reading the backup {backup}.");
            return ReadBackup(backup, validate, keepPadding);
        }

        var text = TryRead(path, validate, keepPadding, out var error, out var foreign);
        if (text is not null)
        {
            return text;
        }

        _report($"ローカルデータ読込エラー : {path}: {error}");
        if (foreign && (!File.Exists(backup) || TryRead(backup, validate, keepPadding, out _, out _) is null))
        {
            _unopened.Add(Path.GetFullPath(path));
            _report($"{path} is left as it is and will not be written over.");
            return null;
        }

        KeepAside(path);
        if (!File.Exists(backup))
        {
            _report($"No backup {backup}; the file's data cannot be recovered.");
            return null;
        }

        _report($"Reading the backup {backup} instead.");
        return ReadBackup(backup, validate, keepPadding);
    }

    private string? ReadBackup(string backup, Func<string, string?> validate, bool keepPadding)
    {
        var text = TryRead(backup, validate, keepPadding, out var error, out var foreign);
        if (text is null)
        {
            _report($"ローカルデータ読込エラー : the backup {backup} is unreadable too: {error}");
            if (!foreign)
            {
                KeepAside(backup);
            }
        }

        return text;
    }

    private void KeepAside(string path)
    {
        try
        {
            _report($"Kept {path} aside as {DurableFile.KeepAside(path, _time.GetUtcNow())}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _report($"{path} could not be kept aside: {ex.Message}");
        }
    }

    private string? TryRead(string path, Func<string, string?> validate, bool keepPadding, out string? error, out bool foreign)
    {
        foreign = false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }

        var opened = LocalDataEnvelope.Open(bytes, _cipher, keepPadding);
        if (!opened.IsWhole)
        {
            (error, foreign) = (opened.Problems[0], opened.IsForeign);
            return null;
        }

        error = validate(opened.Value!);
        return error is null ? opened.Value : null;
    }
}
