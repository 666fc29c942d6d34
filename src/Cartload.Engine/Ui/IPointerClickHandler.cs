namespace Cartload.Engine.Ui;

/// <summary>Receives a click: press and release over the same element without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
