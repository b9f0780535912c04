using Hopspire.Engine;

namespace Hopspire.Replays;

/// <summary>
/// A recorded run: its header, what was held at its first frame, and every input event that reached the game during
/// it in <see cref="ReplayEvents"/> form. Immutable once made.
/// </summary>
public sealed class Replay
{
    public Replay(ReplayHeader header, InputEvent[] heldAtStart, byte[] events, int eventCount)
    {
        Header = header;
        HeldAtStart = heldAtStart;
        Events = events;
        EventCount = eventCount;
    }

    public ReplayHeader Header { get; }

    /// <summary>What was held when the run began, as <see cref="InputState.WriteHeld"/> writes it.</summary>
    public IReadOnlyList<InputEvent> HeldAtStart { get; }

    /// <summary>The encoded events.</summary>
    public byte[] Events { get; }

    public int EventCount { get; }

    public ReplayEvents.Reader ReadEvents() => new(Events);

    /// <summary>Minutes of play, for the size per minute.</summary>
    public double Minutes => Header.Frames / (60.0 * 60.0);

    public Replay WithHeader(ReplayHeader header) => new(header, (InputEvent[])HeldAtStart, Events, EventCount);
}
