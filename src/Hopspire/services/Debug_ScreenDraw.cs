using System.Collections.Generic;
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>Measures and draws the text of on-screen debug labels (in screen pixels, y growing downwards).</summary>
public interface IDebugTextDrawer
{
    Vector2 Measure(string text, int fontSize);

    void Draw(RectangleF rect, string text, Color color, int fontSize);
}

/// <summary>
/// Short text labels at world positions drawn on top of the screen. A label stays on screen only while it is updated
/// between draw passes: a label drawn a second time without an update is released after that pass.
/// The text itself goes through <see cref="drawer"/>; without one the labels are laid out but not drawn.
/// </summary>
public sealed class Debug_ScreenDraw : SingletonMono<Debug_ScreenDraw>
{
    public sealed class DrawLabel
    {
        public RectangleF rect;
        public string sLabel = string.Empty;
        public Color color;
        public int nFontSize;
        public Vector3 vecPos;
        public bool bDrawed;
    }

    private List<DrawLabel>? listLabel;
    private GS_IdMng? idLabel;
    private Camera? camera;
    private Vector3 vecScreen;

    /// <summary>The text output; the UI layer supplies it.</summary>
    public IDebugTextDrawer? drawer { get; set; }

    public void setCamera(Camera? camera) => this.camera = camera;

    /// <summary>Adds a label and returns its id (the index of its record, which is re-used after a release).</summary>
    public int entryLabel(string sLabel, Color color, int nFontSize, Vector3 vecPos)
    {
        // The label list and the id allocator are made on first use.
        listLabel ??= new List<DrawLabel>();
        idLabel ??= new GS_IdMng();
        var id = idLabel.createId();
        DrawLabel label;
        if (id < listLabel.Count)
        {
            label = listLabel[id];
        }
        else
        {
            label = new DrawLabel();
            listLabel.Add(label);
        }

        label.sLabel = sLabel;
        label.color = color;
        label.nFontSize = nFontSize;
        label.vecPos = vecPos;
        label.bDrawed = false;
        return id;
    }

    public void updateLabel(int nId, string sLabel, Vector3 vecPos)
    {
        if (!IsLive(nId))
        {
            return;
        }

        var label = listLabel![nId];
        label.sLabel = sLabel;
        label.vecPos = vecPos;
        label.bDrawed = false;
    }

    public void _removeLabel(int nId)
    {
        if (IsLive(nId))
        {
            idLabel!.removeId(nId);
        }
    }

    /// <summary>Whether <paramref name="nId"/> is a live label.</summary>
    public bool IsLive(int nId)
    {
        if (idLabel is null)
        {
            return false;
        }

        var live = idLabel.Entry;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] == nId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The draw pass, once per frame after the per-frame steps.</summary>
    protected override void OnLateUpdate() => drawLabels();

    /// <summary>
    /// Projects and draws every live label, newest first; a label already drawn since its last update is released
    /// after this drawing.
    /// </summary>
    public void drawLabels()
    {
        if (idLabel is null || listLabel is null || camera is null)
        {
            return;
        }

        var live = idLabel.Entry;
        var screenHeight = World.Screen.Height;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var id = live[i];
            var label = listLabel[id];
            vecScreen = camera.WorldToScreenPoint(label.vecPos);
            var size = drawer?.Measure(label.sLabel, label.nFontSize) ?? Vector2.Zero;
            label.rect = new RectangleF(vecScreen.X, screenHeight - vecScreen.Y, size.X, size.Y);
            drawer?.Draw(label.rect, label.sLabel, label.color, label.nFontSize);
            if (label.bDrawed)
            {
                idLabel.removeId(id);
            }

            label.bDrawed = true;
        }
    }

    protected override void OnDestroy()
    {
        listLabel?.Clear();
        listLabel = null;
        idLabel = null;
    }
}
