namespace Cartload.Engine.Ui;

/// <summary>Receives the start of a drag, once the pointer has moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
