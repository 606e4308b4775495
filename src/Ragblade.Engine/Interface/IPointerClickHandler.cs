namespace Ragblade.Engine.Interface;

/// <summary>Told when a press that began on the element is released over it without having become a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
