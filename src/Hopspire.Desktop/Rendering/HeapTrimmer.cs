using System.Runtime;

namespace Hopspire.Desktop.Rendering;

/// <summary>
/// Gives the memory of a loading burst back once the burst is over. Play allocates nothing, so no collection ever
/// comes on its own after content was built and textures dropped their pixels: without one the heap would stay
/// committed at its loading peak. A compacting collection runs in the first quiet frame after enough was allocated.
/// </summary>
internal sealed class HeapTrimmer
{
    /// <summary>Allocation since the last trim that makes a collection worth its pause.</summary>
    public const long BurstBytes = 8L << 20;

    /// <summary>A frame that allocates less than this is quiet: the burst is over.</summary>
    public const long QuietFrameBytes = 64L << 10;

    private long _lastTrimBytes = GC.GetTotalAllocatedBytes();
    private long _lastFrameBytes = GC.GetTotalAllocatedBytes();

    public int Trims { get; private set; }

    /// <summary>Called once a frame on the frame thread; true when it trimmed.</summary>
    public bool EndFrame()
    {
        var now = GC.GetTotalAllocatedBytes();
        var frame = now - _lastFrameBytes;
        _lastFrameBytes = now;
        if (frame >= QuietFrameBytes || now - _lastTrimBytes < BurstBytes)
        {
            return false;
        }

        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _lastTrimBytes = _lastFrameBytes = GC.GetTotalAllocatedBytes();
        Trims++;
        return true;
    }
}
