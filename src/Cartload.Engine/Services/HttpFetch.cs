using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Cartload.Engine.Services;

/// <summary>
/// HTTP GET of a small text document. Each attempt has one deadline for everything (connection,
/// headers and body), the body is counted as it streams and cut off past the cap, only success
/// statuses count, and a redirect may not change the scheme. A failure comes back as a result
/// with a reason, never as an exception.
/// </summary>
public static class HttpFetch
{
    /// <summary>Largest body accepted, in bytes.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    public const int MaxRedirects = 3;

    /// <summary>Deadline of one attempt, headers and body together.</summary>
    public static readonly TimeSpan AttemptTimeout = TimeSpan.FromSeconds(10);

    // Redirects are followed by hand so that each hop's scheme can be checked; the client's own
    // timeout and buffer limit stop applying once headers arrive, so the attempt enforces both.
    private static readonly Dictionary<(string Address, TimeSpan Timeout, int Cap), Task<FetchResult>> UnderWay = [];

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = AttemptTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Whether the text is an absolute http or https address.</summary>
    public static bool IsHttpAddress(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }

        address = uri;
        return true;
    }

    public static Task<FetchResult> GetText(Uri address) => GetText(address, AttemptTimeout, MaxBodyBytes);

    /// <summary>
    /// One attempt; an attempt at the same address with the same limits that is still under way is
    /// joined instead of started again. A host reset does not stop an attempt, and a process that
    /// starts the game over and over (autoplay's runs) would otherwise pile them up.
    /// </summary>
    public static Task<FetchResult> GetText(Uri address, TimeSpan timeout, int maxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(address);
        var key = (address.AbsoluteUri, timeout, maxBodyBytes);
        lock (UnderWay)
        {
            if (UnderWay.TryGetValue(key, out var running))
            {
                return running;
            }

            var attempt = Attempt(address, timeout, maxBodyBytes);
            if (!attempt.IsCompleted)
            {
                UnderWay[key] = attempt;
                _ = attempt.ContinueWith(
                    _ =>
                    {
                        lock (UnderWay)
                        {
                            UnderWay.Remove(key);
                        }
                    },
                    CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously,
                    TaskScheduler.Default);
            }

            return attempt;
        }
    }

    private static async Task<FetchResult> Attempt(Uri address, TimeSpan timeout, int maxBodyBytes)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            var uri = address;
            for (var hops = 0; ; hops++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (next.Scheme != address.Scheme)
                    {
                        return FetchResult.Failed($"redirected from {address.Scheme} to {next.Scheme}");
                    }

                    if (hops >= MaxRedirects)
                    {
                        return FetchResult.Failed("too many redirects");
                    }

                    uri = next;
                    continue;
                }

                if (!response.IsSuccessStatusCode)
                {
                    return FetchResult.Failed($"HTTP status {(int)response.StatusCode}");
                }

                return await ReadCapped(response.Content, maxBodyBytes, deadline.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            return FetchResult.Failed($"no complete answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return FetchResult.Failed(e.Message);
        }
        catch (IOException e)
        {
            return FetchResult.Failed($"connection broken: {e.Message}");
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => (int)code is >= 300 and < 400;

    private static async Task<FetchResult> ReadCapped(HttpContent content, int maxBodyBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength > maxBodyBytes)
        {
            return FetchResult.Failed($"body of {content.Headers.ContentLength} bytes is over the {maxBodyBytes}-byte cap");
        }

        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var body = new byte[maxBodyBytes + 1];
            var length = 0;
            while (true)
            {
                var read = await stream.ReadAsync(body.AsMemory(length), token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                length += read;
                if (length > maxBodyBytes)
                {
                    return FetchResult.Failed($"body is over the {maxBodyBytes}-byte cap");
                }
            }

            return FetchResult.Ok(Encoding.UTF8.GetString(body, 0, length));
        }
    }
}
