namespace Cartload.Engine.Ui;

/// <summary>Receives the press of the pointer on its element (or an element below it without a press handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
