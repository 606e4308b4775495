namespace Ragblade.Engine.Interface;

/// <summary>Told every frame the pointer moves during a drag that began on the element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}
