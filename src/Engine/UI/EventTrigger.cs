namespace Engine;

/// <summary>Turns pointer enter and exit on its object into listener calls that scene files can bind.</summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Called when the pointer moves onto the object.</summary>
    public UIEvent onPointerEnter = new();
    /// <summary>Called when the pointer leaves the object.</summary>
    public UIEvent onPointerExit = new();

    /// <summary>Tells the enter listeners.</summary>
    public void OnPointerEnter(PointerEventData e) => onPointerEnter.Invoke();
    /// <summary>Tells the exit listeners.</summary>
    public void OnPointerExit(PointerEventData e) => onPointerExit.Invoke();
}
