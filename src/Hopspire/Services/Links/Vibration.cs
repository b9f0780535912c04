using Hopspire.Engine;

namespace Hopspire.Services.Links;

/// <summary>Vibration in three preset lengths; on a desktop a connected gamepad rumbles, and nothing happens without one.</summary>
public static class Vibration
{
    public enum Preset
    {
        One = 0,
        Two = 1,
        Three = 2,
    }

    /// <summary>Vibration lengths in milliseconds, indexed by <see cref="Preset"/>.</summary>
    public static readonly long[] ListAndroidPreset = [20, 100, 1000];

    public static void PlayVibration(World world, Preset vib)
    {
        var i = (int)vib;
        if (i < 0 || i >= ListAndroidPreset.Length)
        {
            Debug.LogError(world, "振動のプリセットがありません : " + vib);
            return;
        }

        world.Platform.Vibrate(ListAndroidPreset[i]);
    }
}
