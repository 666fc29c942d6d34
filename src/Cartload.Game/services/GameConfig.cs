using System.Collections;
using System.Globalization;
using System.Text.Json;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Cartload.Engine.Services;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// The remote configuration: applies the cached (or built-in) document at once when enabled, then
/// downloads the current one in the background, applies and caches it; a failed download is tried
/// again after 10, 20, 30 ... seconds. A failure of any kind leaves the applied document and the
/// cache as they were.
/// </summary>
public class GameConfig : Behaviour
{
    public ConfigData? _configData;

    public float _retryTime = 10f;

    [NonSerialized] private bool _failureSaid;

    /// <summary>Seconds one download attempt may take in all, headers and body.</summary>
    public float _attemptTimeout = (float)HttpFetch.AttemptTimeout.TotalSeconds;

    /// <summary>The cool-down that applies to this player's group; 0 until a document was applied.</summary>
    public int InterstitialTimer { get; private set; }

    protected override void OnEnable()
    {
        SetPlayerID();
        ConfigJson? config;
        if (Saves.IsCachedConfigExist())
        {
            try
            {
                config = ConfigJson.Parse(Saves.CachedConfig.Value);
            }
            catch (JsonException e)
            {
                Console.Print("Cannot parse cached config, exception: " + e.Message, LogType.Error);
                config = new ConfigJson();
            }

            if (config is null)
            {
                Console.Print("Config is null", LogType.Error);
                return;
            }
        }
        else
        {
            config = ConfigJson.Defaults;
        }

        ApplyConfig(config);
        StartCoroutine(DownloadConfiguration());
    }

    /// <summary>Draws the player's group once per installation; the key is written even when 0 is drawn.</summary>
    public static void SetPlayerID()
    {
        if (Saves.IsPlayerConfigIdExist())
        {
            return;
        }

        // An installation's group, not a game event: drawn apart from the seedable source, so a
        // seeded run lays out the same road whether or not it is the first of its process.
        var group = Random.Shared.Next(0, 2);
        PrefsStore.Current.SetInt(Saves.PlayerConfigIdKey, group);
        Saves.PlayerConfigId.Value = group;
        PrefsStore.Flush();
    }

    public void ApplyConfig(ConfigJson value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Saves.CachedConfig.Value = value.ToJson();
        InterstitialTimer = Saves.PlayerConfigId.Value != 0 ? value.InterstitialCooldownB : value.InterstitialCooldownA;
        if (Application.IsDevelopmentBuild)
        {
            Console.Print("ApplyConfig:", LogType.Info);
            Console.Print("UserId: " + Saves.PlayerConfigId.Value.ToString(CultureInfo.InvariantCulture), LogType.Info);
            Console.Print("Interstitial timer: " + InterstitialTimer.ToString(CultureInfo.InvariantCulture), LogType.Info);
        }
    }

    public string GetLink() => _configData?.Android ?? string.Empty;

    public IEnumerator DownloadConfiguration()
    {
        var link = GetLink();
        if (!HttpFetch.IsHttpAddress(link, out var address))
        {
            Log.Warning($"Remote configuration: '{link}' is not an http or https address; the game keeps the configuration it has.");
            yield break;
        }

        Log.Debug($"Remote configuration: downloading {address}");
        var fetch = HttpFetch.GetText(address, TimeSpan.FromSeconds(_attemptTimeout), HttpFetch.MaxBodyBytes);
        yield return new WaitUntil(() => fetch.IsCompleted);
        var result = fetch.Result;
        var failure = result.Succeeded ? TryApply(result.Body) : result.Failure;
        if (failure is null)
        {
            Log.Debug($"Remote configuration applied from {address}");
            yield break;
        }

        // The terminal hears of the first failure only; every retry still goes to the log file.
        var line = $"Remote configuration from {address} not used ({failure}); next try in {_retryTime.ToString(CultureInfo.InvariantCulture)} s.";
        Log.Write(LogLevel.Warning, _failureSaid ? line : line + " Later failures go to the log file only.", terminal: !_failureSaid);
        _failureSaid = true;
        StartCoroutine(RetryDownload());
    }

    public IEnumerator RetryDownload()
    {
        yield return new WaitForSeconds(_retryTime);
        _retryTime += 10f;
        StartCoroutine(DownloadConfiguration());
    }

    /// <summary>Applies a downloaded body; why it was refused, or null when it was applied.</summary>
    private string? TryApply(string body)
    {
        try
        {
            if (ConfigJson.Parse(body) is not { } config)
            {
                return "the document is null";
            }

            ApplyConfig(config);
            return null;
        }
        catch (JsonException e)
        {
            return "not a configuration document: " + e.Message;
        }
    }
}
