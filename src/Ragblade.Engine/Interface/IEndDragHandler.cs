namespace Ragblade.Engine.Interface;

/// <summary>Told when the pointer is released after a drag that began on the element.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}
