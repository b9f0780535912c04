using System.Numerics;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Engine.Tests.UI;

/// <summary>Builders for small UI trees and pointer input.</summary>
internal static class UiKit
{
    /// <summary>Fonts with the built-in fixed metrics (Latin 0.55 em, wide characters 1 em, space 0.3 em; ascent 0.8, descent 0.2).</summary>
    public static FontLibrary MetricsOnlyFonts() => new(NullLogger.Instance, new FontSources());

    public static Canvas Overlay(TestWorld t, int width = 640, int height = 1136, string name = "Canvas")
    {
        t.World.Screen.SetSize(width, height);
        var go = new GameObject(t.World, name, rect: true);
        var canvas = go.AddComponent<Canvas>();
        t.World.UI.UpdateLayout();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = go.RectTransform!;
        rt.SetLayout(anchorMin, anchorMax, pivot, position, size);
        return rt;
    }

    /// <summary>A centred box of the given size at the given position (canvas units from the parent's centre).</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));

    public static Image ImageBox(string name, Transform parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).GameObject.AddComponent<Image>();

    public static void Move(TestWorld t, Vector2 p)
    {
        t.World.Input.MovePointer(p);
        t.Step();
    }

    public static void Down(TestWorld t, Vector2 p)
    {
        t.World.Input.SetPointer(p, true);
        t.Step();
    }

    public static void Up(TestWorld t, Vector2 p)
    {
        t.World.Input.SetPointer(p, false);
        t.Step();
    }

    /// <summary>Screen position of a canvas point on a 640 × 1136 overlay (canvas origin at the centre).</summary>
    public static Vector2 Screen(float x, float y) => new(320f + x, 568f + y);
}

/// <summary>Records the pointer events an object receives.</summary>
internal sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin-drag");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end-drag");
}
