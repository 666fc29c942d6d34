using Cartload.Engine.Services;

namespace Cartload.Game.Tests.Services;

/// <summary>Stands in for the system browser and notes every address it was handed.</summary>
internal sealed class RecordingOpener : IWebOpenerHandler
{
    public List<string> Addresses { get; } = [];

    public bool Open(string address)
    {
        Addresses.Add(address);
        return true;
    }
}
