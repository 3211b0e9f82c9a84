using System.Numerics;

namespace Engine.UI;

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    public EventSystem eventSystem { get; }
    public BaseEventData(EventSystem eventSystem) { this.eventSystem = eventSystem; }
    public GameObject? selectedObject => eventSystem.currentSelectedGameObject;
}

/// <summary>One pointer (a mouse button; the left button is touch 0) as the event system tracks it.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>0 for the left button (touch 0), 1 right, 2 middle.</summary>
    public int pointerId;
    public InputButton button;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 delta;
    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>The object under the pointer (the hit graphic's object) or null.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The graphic's object that was hit when the press began.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The object that took the press (a pointer-down or click handler), or null.</summary>
    public GameObject? pointerPress;
    /// <summary>The object that takes drag events for this press, or null.</summary>
    public GameObject? pointerDrag;
    /// <summary>The deepest object the pointer is over that the event system sent an enter to.</summary>
    public GameObject? pointerEnter;
    public bool dragging;
    /// <summary>False once a drag moved the press away from the object that took it: the release then clicks nothing.</summary>
    public bool eligibleForClick;
    /// <summary>Set false by an IInitializePotentialDragHandler to start dragging at the first movement.</summary>
    public bool useDragThreshold = true;
    public bool isPressed;
    public int clickCount;
    public float clickTime;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
