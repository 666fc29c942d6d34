namespace Cartload.Engine.Services;

/// <summary>What actually hands a checked address to the system; replaced in tests.</summary>
public interface IWebOpenerHandler
{
    /// <summary>Opens one absolute http or https address, passed as one argument; false when it could not.</summary>
    bool Open(string address);
}
