using System.Diagnostics;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Cartload.Desktop.Tests;

/// <summary>The art folder's pictures reach the card while the first screens show, before a screen asks for them.</summary>
[Collection("Host")]
public sealed class PictureReadAheadTests(WindowFixture window)
{
    [WindowFact]
    public void Every_picture_is_on_the_card_after_some_frames_and_asking_for_one_then_loads_nothing_again()
    {
        var host = window.Fresh();
        new GameObject("Camera").AddComponent<Camera>();
        var pictures = Directory.GetFiles(ArtFolder.Root, "*.png", SearchOption.AllDirectories).Length;
        var textures = host.Renderer.Textures;

        // Frames are what the read-ahead is paced by; the clock only stops a hang.
        var guard = Stopwatch.StartNew();
        var frames = 0;
        while (textures.Count < pictures && guard.Elapsed < TimeSpan.FromMinutes(2))
        {
            window.Draw();
            frames++;
        }

        Assert.True(textures.Count >= pictures, $"{textures.Count} of {pictures} pictures on the card after {frames} frames");
        var before = textures.Count;
        Assert.NotNull(textures.Get("skins/classic.png"));
        Assert.NotNull(textures.Get("ui/coin.png"));
        Assert.Equal(before, textures.Count);
    }
}
