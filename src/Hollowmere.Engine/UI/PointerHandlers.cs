namespace Hollowmere.Engine.UI;

// Components implement the events they care about; the event system finds the nearest one at
// or above the object under the pointer.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
