using System.Security.Cryptography;
using System.Text;
using Hopspire.Engine.Platform;

namespace Hopspire.Data;

/// <summary>
/// Reads and writes the local data files: a UTF-8 byte-order mark, then either one line of Base64 of the enciphered
/// text or the plain text. Writes go through a temporary file and keep the replaced file as ".bak". A file that cannot
/// be read, deciphered or validated is kept aside as ".corrupt-&lt;UTC time&gt;" and its ".bak" is tried next; with
/// <c>repair</c> off nothing on disk changes (used by the data check).
/// </summary>
internal sealed class LocalDataFiles
{
    public const string BackupSuffix = ".bak";

    private static readonly Encoding Encode = FileStore.FileEncode;
    private static readonly byte[] Bom = Encode.GetPreamble();

    private readonly EncryptDecrypt256? _cipher;
    private readonly TimeProvider _time;
    private readonly Action<string> _report;
    private readonly bool _repair;

    /// <param name="cipher">The cipher of the contents, or null for plain files.</param>
    /// <param name="report">Receives one line for each failure and each recovery step.</param>
    /// <param name="repair">Whether unreadable files are renamed aside.</param>
    public LocalDataFiles(EncryptDecrypt256? cipher, TimeProvider time, Action<string> report, bool repair)
    {
        this._cipher = cipher;
        this._time = time;
        this._report = report;
        this._repair = repair;
    }

    /// <summary>The file name of a table or text: Base64 of the UTF-8 of name + prefix when enciphered, else name + prefix.</summary>
    public static string FileName(string name, string prefix, bool encrypt) =>
        encrypt ? Convert.ToBase64String(Encoding.UTF8.GetBytes(name + prefix)) : name + prefix;

    /// <summary>Writes <paramref name="text"/> durably; false, with a report, when it could not be written (the old file stays).</summary>
    public bool Write(string path, string text)
    {
        try
        {
            var body = _cipher is null ? text : _cipher.EncryptRj256(text);
            var bytes = new byte[Bom.Length + Encode.GetByteCount(body)];
            Bom.CopyTo(bytes, 0);
            Encode.GetBytes(body, 0, body.Length, bytes, Bom.Length);
            DurableFile.Write(path, bytes, path + BackupSuffix);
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

        var text = TryRead(path, validate, keepPadding, out var error);
        if (text is not null)
        {
            return text;
        }

        _report($"ローカルデータ読込エラー : {path}: {error}");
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
        var text = TryRead(backup, validate, keepPadding, out var error);
        if (text is null)
        {
            _report($"ローカルデータ読込エラー : the backup {backup} is unreadable too: {error}");
            KeepAside(backup);
        }

        return text;
    }

    private void KeepAside(string path)
    {
        if (!_repair)
        {
            return;
        }

        try
        {
            _report($"Kept {path} aside as {DurableFile.KeepAside(path, _time.GetUtcNow())}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _report($"{path} could not be kept aside: {ex.Message}");
        }
    }

    private string? TryRead(string path, Func<string, string?> validate, bool keepPadding, out string? error)
    {
        try
        {
            var text = Decode(File.ReadAllBytes(path), keepPadding);
            error = validate(text);
            return error is null ? text : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException or CryptographicException)
        {
            error = ex.Message;
            return null;
        }
    }

    private string Decode(byte[] bytes, bool keepPadding)
    {
        var start = bytes.AsSpan().StartsWith(Bom) ? Bom.Length : 0;
        var body = Encode.GetString(bytes, start, bytes.Length - start);
        if (_cipher is null)
        {
            return body;
        }

        var plain = _cipher.DecryptBytes(body);
        var length = plain.Length;
        if (!keepPadding)
        {
            while (length > 0 && plain[length - 1] == 0)
            {
                length--;
            }
        }

        return Encode.GetString(plain, 0, length);
    }
}
