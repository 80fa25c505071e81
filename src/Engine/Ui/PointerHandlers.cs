namespace Engine.Ui;

/// <summary>Receives the press of the pointer over its element (or a child that does not take it).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the release of a press it took, wherever the pointer is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a press and release over the same element without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Told when the pointer comes over its element.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>Told when the pointer leaves its element.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Told at the press that a drag may follow (scroll views stop coasting here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }

/// <summary>Told once the pointer has moved past the drag threshold with the button held.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Receives every movement of a drag it began.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Told when a drag it began ends with the release.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Receives the wheel over its element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
