using System.Globalization;
using Hopspire.Engine.Platform;

namespace Hopspire.Replays;

/// <summary>A kept replay file as the player data read rule sees it: a replay, or none.</summary>
public sealed class KeptReplay
{
    public KeptReplay(Replay? replay) => Replay = replay;

    public Replay? Replay { get; }
}

/// <summary>Replay files under the read rule of all player data: a damaged one is kept aside and its backup taken.</summary>
public sealed class ReplayFileFormat : IDataFileFormat<KeptReplay>
{
    public static readonly ReplayFileFormat Instance = new();

    public string What => "Replay";

    public long MaxBytes => ReplayFormat.MaxBytes;

    public KeptReplay CreateEmpty() => new(null);

    public DataFileParse<KeptReplay> Parse(ReadOnlySpan<byte> bytes) =>
        ReplayFormat.TryRead(bytes, out var error) is { } replay
            ? DataFileParse<KeptReplay>.Whole(new KeptReplay(replay))
            : DataFileParse<KeptReplay>.Failed("it is not a valid replay: " + error);

    public KeptReplay Recover(KeptReplay? damaged, KeptReplay? backup, Action<string> note)
    {
        if (backup?.Replay is { } kept)
        {
            note("the replay of its backup is kept");
            return backup;
        }

        return CreateEmpty();
    }

    public string Summarize(KeptReplay value) => value.Replay is { Header: var h }
        ? string.Create(CultureInfo.InvariantCulture, $"floor {h.Score}, {h.Frames} frames")
        : "no replay";
}
