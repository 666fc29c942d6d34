using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Services;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// The real start-up scene from the build list, headless, on a fresh in-memory store or on the store
/// already in use (a real save file). Web addresses go to a recording opener, never to the system.
/// </summary>
internal sealed class StartupRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public StartupRun(bool keepStore = false)
    {
        if (!keepStore)
        {
            Host.Reset();
            PlayerStore.Use(new MemoryKeyValueStore());
        }

        WebOpener.Handler = Opener;
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(0);
    }

    public RecordingOpener Opener { get; } = new();

    public HeadlessHost Host_ { get; } = new() { FrameSeconds = Frame };

    public int CurrentPanel => UI.Instance!.CurrentPanelId;

    public bool CartSceneLoaded => SceneManager.GetSceneByName(GameScenes.CartScene) is not null;

    public void Step(int frames = 1) => Host_.StepFrames(frames);

    public void StepSeconds(float seconds) => Host_.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host_.StepUntil(condition, maxFrames);

    /// <summary>The button of the one live component of type T (its click is what a player's press runs).</summary>
    public static Button ButtonOf<T>() where T : Component
    {
        var found = GameObject.FindObjectsOfType<T>();
        Assert.True(found.Length == 1, $"{found.Length} live {typeof(T).Name}");
        return found[0].GetComponent<Button>() ?? throw new InvalidOperationException($"{typeof(T).Name} has no button");
    }

    /// <summary>Boots to the start panel through the consent window.</summary>
    public void AcceptAndReachStart()
    {
        Step(2);
        ButtonOf<AcceptPrivacyPolicyButton>().Press();
        Assert.True(StepUntil(() => CurrentPanel == (int)PanelId.GameStart), "the start panel never opened");
    }

    /// <summary>Holds Escape down for one frame.</summary>
    public void PressEscape()
    {
        Input.Next.SetKey(Key.Escape, true);
        Step();
        Input.Next.SetKey(Key.Escape, false);
        Step();
    }

    /// <summary>The label at a '/'-separated path under the live object named <paramref name="root"/>.</summary>
    public static Text TextAt(GameObject root, string path) =>
        root.Transform.Find(path)?.GameObject.GetComponent<Text>() ?? throw new InvalidOperationException($"no label at {root.Name}/{path}");

    public static GameObject LivePanel(PanelId id)
    {
        foreach (var panel in GameObject.FindObjectsOfType<Panel>())
        {
            if (panel.Id == (int)id)
            {
                return panel.GameObject;
            }
        }

        throw new InvalidOperationException($"{id} is not showing");
    }

    public void Dispose()
    {
        Host.Reset();
    }
}
