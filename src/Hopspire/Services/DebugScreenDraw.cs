using System.Collections.Generic;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.Services;

/// <summary>Measures and draws the text of on-screen debug labels (in screen pixels, y growing downwards).</summary>
public interface IDebugTextDrawer
{
    Vector2 Measure(string text, int fontSize);

    void Draw(RectangleF rect, string text, Color color, int fontSize);
}

/// <summary>
/// Short text labels at world positions drawn on top of the screen. A label stays on screen only while it is updated
/// between draw passes: a label drawn a second time without an update is released after that pass.
/// The text itself goes through <see cref="Drawer"/>; without one the labels are laid out but not drawn.
/// </summary>
public sealed class DebugScreenDraw : SceneSingleton
{
    public sealed class DrawLabel
    {
        public RectangleF Rect { get; set; }
        public string Label { get; set; } = string.Empty;
        public Color Color { get; set; }
        public int FontSize { get; set; }
        public Vector3 Position { get; set; }
        public bool Drawn { get; set; }
    }

    private List<DrawLabel>? _labels;
    private IdAllocator? _idLabel;
    private Camera? _camera;
    private Vector3 _screen;

    /// <summary>The text output; the UI layer supplies it.</summary>
    public IDebugTextDrawer? Drawer { get; set; }

    public void SetCamera(Camera? camera) => this._camera = camera;

    /// <summary>Adds a label and returns its id (the index of its record, which is re-used after a release).</summary>
    public int EntryLabel(string labelValue, Color color, int fontSize, Vector3 position)
    {
        // The label list and the id allocator are made on first use.
        _labels ??= new List<DrawLabel>();
        _idLabel ??= new IdAllocator();
        var id = _idLabel.CreateId();
        DrawLabel label;
        if (id < _labels.Count)
        {
            label = _labels[id];
        }
        else
        {
            label = new DrawLabel();
            _labels.Add(label);
        }

        label.Label = labelValue;
        label.Color = color;
        label.FontSize = fontSize;
        label.Position = position;
        label.Drawn = false;
        return id;
    }

    public void UpdateLabel(int id, string labelValue, Vector3 position)
    {
        if (!IsLive(id))
        {
            return;
        }

        var label = _labels![id];
        label.Label = labelValue;
        label.Position = position;
        label.Drawn = false;
    }

    public void RemoveLabel(int id)
    {
        if (IsLive(id))
        {
            _idLabel!.RemoveId(id);
        }
    }

    /// <summary>Whether <paramref name="id"/> is a live label.</summary>
    public bool IsLive(int id)
    {
        if (_idLabel is null)
        {
            return false;
        }

        var live = _idLabel.Entry;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The draw pass, once per frame after the per-frame steps.</summary>
    protected override void OnLateUpdate() => DrawLabels();

    /// <summary>
    /// Projects and draws every live label, newest first; a label already drawn since its last update is released
    /// after this drawing.
    /// </summary>
    public void DrawLabels()
    {
        if (_idLabel is null || _labels is null || _camera is null)
        {
            return;
        }

        var live = _idLabel.Entry;
        var screenHeight = World.Screen.Height;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var id = live[i];
            var label = _labels[id];
            _screen = _camera.WorldToScreenPoint(label.Position);
            var size = Drawer?.Measure(label.Label, label.FontSize) ?? Vector2.Zero;
            label.Rect = new RectangleF(_screen.X, screenHeight - _screen.Y, size.X, size.Y);
            Drawer?.Draw(label.Rect, label.Label, label.Color, label.FontSize);
            if (label.Drawn)
            {
                _idLabel.RemoveId(id);
            }

            label.Drawn = true;
        }
    }

    protected override void OnDestroy()
    {
        _labels?.Clear();
        _labels = null;
        _idLabel = null;
    }
}
