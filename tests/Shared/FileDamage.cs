using CsCheck;

namespace Hopspire.Testing;

/// <summary>One random change to a file's bytes: cut off (0), overwritten (1), inserted (2), removed (3) or repeated (4).</summary>
public sealed record FileDamage(int Kind, int At, int Length, byte[] Bytes)
{
    /// <summary>Damages at up to <paramref name="maxAt"/>, spanning up to <paramref name="maxLength"/> bytes, writing up to <paramref name="maxBytes"/>.</summary>
    public static Gen<FileDamage> Any(int maxAt, int maxLength, int maxBytes) =>
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, maxAt], Gen.Int[1, maxLength], Gen.Byte.Array[1, maxBytes], (kind, at, length, bytes) => new FileDamage(kind, at, length, bytes));

    public static byte[] ApplyAll(byte[] file, FileDamage[] damages) => damages.Aggregate(file, (bytes, d) => d.Apply(bytes));

    public byte[] Apply(byte[] file)
    {
        var at = At % (file.Length + 1);
        var end = Math.Min(file.Length, at + Length);
        return Kind switch
        {
            0 => file[..at],
            1 => [.. file[..at], .. Bytes, .. file[Math.Min(file.Length, at + Bytes.Length)..]],
            2 => [.. file[..at], .. Bytes, .. file[at..]],
            3 => [.. file[..at], .. file[end..]],
            _ => [.. file[..end], .. file[at..]],
        };
    }
}

public static class FixedSeeds
{
    /// <summary>Runs <paramref name="cases"/> cases, each from its own fixed seed (a failure is shrunk and reported with its seed).</summary>
    public static void Run<T>(Gen<T> gen, int cases, Action<T> check)
    {
        for (var i = 0u; i < cases; i++)
        {
            gen.Sample(check, seed: new PCG(i, 20250401).ToString(), iter: 1, threads: 1);
        }
    }
}
