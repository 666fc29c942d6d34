namespace Cartload.Engine.Services;

/// <summary>What one GET came to: the body as text, or why there is none.</summary>
public sealed record FetchResult(bool Succeeded, string Body, string Failure)
{
    public static FetchResult Ok(string body) => new(true, body, string.Empty);

    public static FetchResult Failed(string why) => new(false, string.Empty, why);
}
