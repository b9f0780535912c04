namespace Hopspire.Engine.UI;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    InitializePotentialDrag,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}

/// <summary>
/// The pointer-event component: per-event entries of callbacks, for elements that need no control of their own
/// (a screen-wide tap area). It takes every pointer event that reaches its object.
/// </summary>
public sealed class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // One delegate slot per event type; an array so that copies of a template get their own entries.
    private Action<PointerEventData>?[] _entries = new Action<PointerEventData>?[(int)EventTriggerType.Scroll + 1];

    public void AddListener(EventTriggerType type, Action<PointerEventData> callback) => _entries[(int)type] += callback;

    public void RemoveListener(EventTriggerType type, Action<PointerEventData> callback) => _entries[(int)type] -= callback;

    public void RemoveAllListeners(EventTriggerType type) => _entries[(int)type] = null;

    public bool HasEntry(EventTriggerType type) => _entries[(int)type] is not null;

    public void OnPointerEnter(PointerEventData eventData) => Invoke(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Invoke(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Invoke(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Invoke(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Invoke(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Invoke(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Invoke(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Invoke(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Invoke(EventTriggerType.EndDrag, eventData);

    public void OnScroll(PointerEventData eventData) => Invoke(EventTriggerType.Scroll, eventData);

    private void Invoke(EventTriggerType type, PointerEventData eventData) => _entries[(int)type]?.Invoke(eventData);
}
