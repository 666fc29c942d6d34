/*
 * Checks that the copier warm-up can run on its own thread while this thread loads the first
 * scene, and that every concrete component type ends up with a copier. The test steps a headless
 * host until a cart exists, then joins the warm-up, and only after that reads its failure and its
 * results.
 */
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Modules.Saves;

namespace Cartload.Game.Tests.Template;

[Collection("Host")]
public sealed class WarmUpTests
{
    [Fact]
    public void The_warm_up_builds_every_component_copier_while_the_level_is_made_beside_it()
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        PlayerStore.Use(new MemoryKeyValueStore());
        Saves.PrivacyPolicy.Value = 1;
        var assemblies = new[] { typeof(Host).Assembly, typeof(CartGame.Cart).Assembly, typeof(GameScenes).Assembly };

        // The level is built on this thread while the warm-up builds copiers on its own, as at start-up.
        var warm = WarmUp.Start(assemblies);
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(0);
        var host = new HeadlessHost();
        Assert.True(host.StepUntil(() => GameObject.FindObjectOfType<CartGame.Cart>() is not null, 600), "no cart was made");
        Assert.True(warm.Join(TimeSpan.FromMinutes(2)), "the warm-up did not end");

        Assert.Null(WarmUp.Failure);
        var components = assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)).ToList();
        // Guards the check below, which would pass on an empty list.
        Assert.Contains(typeof(CartGame.Cart), components);
        Assert.All(components, t => Assert.True(FieldCopier.IsBuilt(t), t.Name));
    }
}
