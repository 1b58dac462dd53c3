namespace Shoal.Engine;

/// <summary>A component that receives OnPointerExit: the pointer leaves this object and all of its descendants.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
