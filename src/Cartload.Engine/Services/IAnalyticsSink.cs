namespace Cartload.Engine.Services;

/// <summary>Where reported events go; the desktop writes them to a file, tests record them.</summary>
public interface IAnalyticsSink
{
    void Report(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}
