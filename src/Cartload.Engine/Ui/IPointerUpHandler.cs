namespace Cartload.Engine.Ui;

/// <summary>Receives the release of a press this object received, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
