using Cartload.Engine.Core;

namespace Chest;

/// <summary>Leaves the room without taking the offer, by closing its controller.</summary>
public class NoThanksButton : Behaviour
{
    public ChestController? _controller;

    public void OnClicked() => _controller?.Close();
}
