namespace Ondravel.Engine.UI;

/// <summary>
/// Callbacks for an element's pointer events, for behaviour that is not a widget (hold-to-repeat buttons, drag
/// starts on a scroll view). It takes only the kinds of event it has entries for: a trigger for pointer down and up
/// does not stop a scroll view around it from being dragged.
/// </summary>
public sealed class EventTrigger : Component, IEventFilter, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly UIEvent<PointerEventData>?[] _entries = new UIEvent<PointerEventData>?[6];

    /// <summary>The callbacks for <paramref name="type"/> (made on first use).</summary>
    public UIEvent<PointerEventData> Get(EventTriggerType type) => _entries[(int)type] ??= new UIEvent<PointerEventData>();

    public void Add(EventTriggerType type, Action<PointerEventData> callback) => Get(type).AddListener(callback);

    public bool Has(EventTriggerType type) => _entries[(int)type] is { ListenerCount: > 0 };

    /// <summary>Removes every callback of every kind.</summary>
    public void Clear()
    {
        foreach (UIEvent<PointerEventData>? entry in _entries)
            entry?.RemoveAllListeners();
    }

    bool IEventFilter.Handles<T>()
    {
        Type t = typeof(T);
        if (t == typeof(IPointerDownHandler))
            return Has(EventTriggerType.PointerDown);
        if (t == typeof(IPointerUpHandler))
            return Has(EventTriggerType.PointerUp);
        if (t == typeof(IPointerClickHandler))
            return Has(EventTriggerType.PointerClick);
        if (t == typeof(IBeginDragHandler))
            return Has(EventTriggerType.BeginDrag);
        if (t == typeof(IEndDragHandler))
            return Has(EventTriggerType.EndDrag);
        // A trigger that wants any part of a drag must be found as the thing being dragged.
        if (t == typeof(IDragHandler))
            return Has(EventTriggerType.Drag) || Has(EventTriggerType.BeginDrag) || Has(EventTriggerType.EndDrag);
        return false;
    }

    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    private void Fire(EventTriggerType type, PointerEventData eventData) => _entries[(int)type]?.Invoke(eventData);
}
