using CartGame;
using Cartload.Engine.Core;

namespace Cartload.Game.Tests.Cart;

/// <summary>A receiver for bus tests: each handler writes "label:handler(payload)" into a shared journal.</summary>
internal sealed class BusProbe : Behaviour
{
    public List<string> Journal = [];
    public string Label = "p";

    /// <summary>Run inside <see cref="A"/> after it has written its line.</summary>
    public Action<BusProbe>? DuringA;

    public void A(object? data)
    {
        Journal.Add($"{Label}:A({data})");
        DuringA?.Invoke(this);
    }

    public void B(object? data) => Journal.Add($"{Label}:B({data})");

    // Same body as B; a different handler all the same.
    public void B2(object? data) => Journal.Add($"{Label}:B({data})");

    public static GameObject CreateBus() => CreateBus(out _);

    public static GameObject CreateBus(out EventManager bus)
    {
        var go = new GameObject("Bus");
        bus = go.AddComponent<EventManager>();
        return go;
    }
}
