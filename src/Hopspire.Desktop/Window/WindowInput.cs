using Hopspire.Engine;
using EngineVector2 = System.Numerics.Vector2;

namespace Hopspire.Desktop.Window;

/// <summary>
/// Where the window's device events go on the main thread: pointer positions from window coordinates (y down) into
/// the drawable's pixels (y up), the window's own keys (F11 and Alt+Enter switch fullscreen) kept back, the rest
/// queued for the game's next frame.
/// </summary>
internal sealed class WindowInput
{
    private readonly bool[] _keptKeys = new bool[(int)Key.Count];
    private float _scaleX = 1f;
    private float _scaleY = 1f;
    private int _bufferWidth = 1;
    private int _bufferHeight = 1;

    /// <summary>F11 or Alt+Enter was pressed since <see cref="BeginDrain"/>.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>The mouse or a finger moved since <see cref="BeginDrain"/>.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>Events the game was given, by kind, for the report.</summary>
    public long[] Forwarded { get; } = new long[(int)InputEventKind.Resize + 1];

    public void BeginDrain(int windowWidth, int windowHeight, int drawableWidth, int drawableHeight)
    {
        FullscreenToggled = false;
        PointerMoved = false;
        _bufferWidth = Math.Max(1, drawableWidth);
        _bufferHeight = Math.Max(1, drawableHeight);
        _scaleX = windowWidth > 0 ? _bufferWidth / (float)windowWidth : 1f;
        _scaleY = windowHeight > 0 ? _bufferHeight / (float)windowHeight : 1f;
    }

    /// <param name="e">The event; pointer positions in window coordinates, or 0–1 across the window when <paramref name="normalized"/>.</param>
    /// <param name="alt">An Alt key was held (key events).</param>
    public void Forward(InputState input, in InputEvent e, bool alt = false, bool normalized = false)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown when e.Key == Key.F11 || (e.Key == Key.Enter && alt):
                _keptKeys[(int)e.Key] = true;
                FullscreenToggled = true;
                return;
            case InputEventKind.KeyUp when _keptKeys[(int)e.Key]:
                _keptKeys[(int)e.Key] = false;
                return;
            case InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp:
                var x = normalized ? e.Position.X * _bufferWidth : e.Position.X * _scaleX;
                var y = normalized ? e.Position.Y * _bufferHeight : e.Position.Y * _scaleY;
                PointerMoved |= e.Kind == InputEventKind.PointerMove;
                Count(input, e.At(new EngineVector2(x, _bufferHeight - 1 - y)));
                return;
        }

        Count(input, e);
    }

    private void Count(InputState input, in InputEvent e)
    {
        if (input.Enqueue(e))
        {
            Forwarded[(int)e.Kind]++;
        }
    }
}
