using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Modules.ActionData;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Sequences;

/// <summary>
/// A fresh host with an in-memory player store, optionally the hub and a panel manager with one plain
/// panel per identifier; frames are stepped at 1/60 s.
/// </summary>
internal sealed class Stage : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly Dictionary<PanelId, GameObject> _panels = [];

    public Stage()
    {
        Host.Reset();
        PlayerStore.Use(new MemoryKeyValueStore());
    }

    public HeadlessHost Host_ { get; } = new() { FrameSeconds = Frame };

    public GameObject this[PanelId id] => _panels[id];

    /// <summary>The hub, and a panel manager opening <paramref name="first"/> with plain panels for every identifier given.</summary>
    public Stage WithScreens(PanelId first, params PanelId[] others)
    {
        new GameObject("Systems").AddComponent<GameEvents>();
        var root = new GameObject("UI");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        foreach (var id in others.Prepend(first).Distinct())
        {
            var go = new GameObject(id.ToString(), root.Transform);
            go.AddComponent<Panel>(p => p._id = id);
            go.SetActive(false);
            _panels[id] = go;
        }

        root.AddComponent<UI>(ui =>
        {
            ui._initPanelId = (int)first;
            ui._canvasPanels = [.. _panels.Values];
        });
        root.SetActive(true);
        return this;
    }

    public void Step(int frames = 1) => Host_.StepFrames(frames);

    public void StepSeconds(float seconds) => Host_.StepSeconds(seconds);

    public void Dispose() => Host.Reset();
}

/// <summary>A step that notes when it ran and ends at once; lets tests see when a list reached it.</summary>
[Serializable]
internal sealed class Probe : ISequence
{
    public List<float> Times { get; } = [];

    public int Runs => Times.Count;

    public Action? OnRun { get; init; }

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        Times.Add(Time.Elapsed);
        OnRun?.Invoke();
        yield break;
    }
}
