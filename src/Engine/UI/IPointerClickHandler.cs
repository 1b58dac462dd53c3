namespace Shoal.Engine;

/// <summary>A component that receives OnPointerClick: the pointer is released over the same click handler it was pressed on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
