using Hopspire.Engine;

namespace Hopspire.Desktop.Window;

/// <summary>
/// Turns the left stick into one of four directions, so it can move through menus like the d-pad. A direction is
/// taken past half the stick's travel and let go below a third of it, so a stick resting near the edge of the dead
/// zone does not flicker; a diagonal keeps the direction it had until the other axis leads clearly.
/// </summary>
internal static class StickDirection
{
    public const float Enter = 0.5f;
    public const float Leave = 0.35f;
    private const float SwitchMargin = 0.2f;

    /// <param name="x">Left (−) to right (+), −1 to 1.</param>
    /// <param name="y">Up (−) to down (+), −1 to 1, as SDL reports it.</param>
    /// <param name="current">The direction held now (<see cref="GamepadButton.None"/> for none).</param>
    public static GamepadButton Of(float x, float y, GamepadButton current)
    {
        var ax = MathF.Abs(x);
        var ay = MathF.Abs(y);
        if (current != GamepadButton.None)
        {
            var horizontal = current is GamepadButton.StickLeft or GamepadButton.StickRight;
            var along = horizontal ? x : y;
            var across = horizontal ? ay : ax;
            var positive = current is GamepadButton.StickRight or GamepadButton.StickDown;
            if ((positive ? along : -along) >= Leave && across < MathF.Abs(along) + SwitchMargin)
            {
                return current;
            }
        }

        if (MathF.Max(ax, ay) < Enter)
        {
            return GamepadButton.None;
        }

        return ax >= ay
            ? x > 0 ? GamepadButton.StickRight : GamepadButton.StickLeft
            : y > 0 ? GamepadButton.StickDown : GamepadButton.StickUp;
    }

    /// <summary>An SDL axis value (−32768 to 32767) as −1 to 1.</summary>
    public static float Axis(short value) => Math.Max(-1f, value / 32767f);
}
