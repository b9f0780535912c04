using Hopspire.Engine;

namespace Hopspire;

/// <summary>Vibration in three preset lengths; on a desktop a connected gamepad rumbles, and nothing happens without one.</summary>
public static class GS_Vibration
{
    public enum E_PRESET
    {
        ONE = 0,
        TWO = 1,
        THREE = 2,
    }

    /// <summary>Vibration lengths in milliseconds, indexed by <see cref="E_PRESET"/>.</summary>
    public static readonly long[] LIST_ANDROID_PRESET = [20, 100, 1000];

    public static void playVibration(E_PRESET eVib)
    {
        var i = (int)eVib;
        if (i < 0 || i >= LIST_ANDROID_PRESET.Length)
        {
            Debug.LogError("振動のプリセットがありません : " + eVib);
            return;
        }

        (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Platform.Vibrate(LIST_ANDROID_PRESET[i]);
    }
}
