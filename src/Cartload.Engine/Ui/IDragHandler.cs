namespace Cartload.Engine.Ui;

/// <summary>Receives every frame of pointer movement during a drag; an object with this handler is what a drag moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
