namespace Ragblade.Engine.Interface;

/// <summary>Told when the pointer is pressed on the element (or on a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
