namespace Shoal.Engine;

/// <summary>A component that receives OnDrag: every pointer move while dragging (also a move of zero); Delta is the move since the previous drag event.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
