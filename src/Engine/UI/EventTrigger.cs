namespace Engine;

/// <summary>Turns pointer enter and exit on its object into listener calls that scene files can bind.</summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler
{
    public UIEvent onPointerEnter = new();
    public UIEvent onPointerExit = new();

    public void OnPointerEnter(PointerEventData e) => onPointerEnter.Invoke();
    public void OnPointerExit(PointerEventData e) => onPointerExit.Invoke();
}
