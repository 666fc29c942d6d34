using Cartload.Engine.Core;

namespace Chest;

/// <summary>Leaves the room once every chest is open, by closing its controller.</summary>
public class NextButton : Behaviour
{
    public ChestController? _controller;

    public void OnClicked() => _controller?.Close();
}
