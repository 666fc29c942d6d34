/*
 * Checks two things the renderer must handle: a mesh too large for 16-bit indices, and pictures
 * loaded from an art folder, including ones that cannot be loaded. Both tests look straight down
 * on the scene and sample single pixels at places computed by the camera or the layout. The art
 * folder is a process-wide setting, so it is remembered before a test and put back after it.
 */
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Ui;
using Raylib_cs;
using EngineColor = Cartload.Engine.Core.Color;
using EngineImage = Cartload.Engine.Ui.Image;

namespace Cartload.Desktop.Tests;

[Collection("Host")]
public sealed class PictureAndSizeTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test, so this is read before the test body can change
    /// the root.
    /// </summary>
    private readonly string _originalArt = ArtFolder.Root;

    public void Dispose() => ArtFolder.Root = _originalArt;

    /// <summary>
    /// The view runs straight down the Y axis, so Y cannot serve as the up direction. Z is used
    /// instead, and larger z appears higher in the window.
    /// </summary>
    private static Camera TopDown(float height)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = EngineColor.Black;
        camera.Transform.Position = new Vector3(0, height, 0);
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        return camera;
    }

    [WindowFact]
    public void A_mesh_with_more_vertices_than_16_bit_indices_reach_is_drawn_whole_in_pieces()
    {
        window.Fresh();
        var camera = TopDown(12f);
        // Even 300 x 300 points make 90,000 vertices, more than the 65,536 that a 16-bit index can
        // tell apart.
        var plane = MeshFactory.Plane(8f, 8f, 300, 300);
        // Guards the test itself: if the limit were raised past this mesh, the checks below would
        // no longer prove any splitting.
        Assert.True(plane.VertexCount > Engine.Rendering.Mesh.MaxVerticesPerPiece);
        var go = new GameObject("Plane");
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = plane;
            r.Material = new Engine.Rendering.Material("Red", new EngineColor(1, 0, 0)) { Unlit = true };
        });

        var frame = window.Draw();

        Assert.True(window.Host.Renderer.MeshDraws >= 2, "the mesh went to the card in pieces");
        // The plane reaches 4 units from the centre, so these points lie 0.2 inside its corners. A
        // lost first or last piece would leave black at one of them.
        foreach (var corner in new[] { new Vector3(-3.8f, 0, -3.8f), new Vector3(3.8f, 0, 3.8f), new Vector3(-3.8f, 0, 3.8f), new Vector3(3.8f, 0, -3.8f) })
        {
            var p = camera.WorldToScreenPoint(corner);
            Assert.True(Pixels.IsRed(frame.At((int)p.X, (int)p.Y)), $"corner {corner} of the plane is missing");
        }
    }

    [WindowFact]
    public void Pictures_from_the_art_folder_colour_sprites_and_materials_and_a_missing_one_draws_plain()
    {
        window.Fresh();
        var art = Path.Combine(Path.GetTempPath(), "cartload-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(art, "ui"));
        var blue = Raylib.GenImageColor(16, 16, new Raylib_cs.Color(0, 0, 255, 255));
        Assert.True(Raylib.ExportImage(blue, Path.Combine(art, "ui", "blue.png")));
        // The image lives in native memory that the garbage collector does not free. The file on
        // disk is all the test needs from here on.
        Raylib.UnloadImage(blue);
        // Set before any sprite or material is made, because their paths are relative to this
        // root.
        ArtFolder.Root = art;

        var camera = TopDown(10f);
        var floor = new GameObject("Floor");
        // z = 3 puts the floor in the upper half of the view, clear of the sprites, which are
        // drawn over the scene in the lower half.
        floor.Transform.Position = new Vector3(0, 0, 3);
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(2f, 2f);
            r.Material = new Engine.Rendering.Material("Blue floor") { Texture = "ui/blue.png", Unlit = true };
        });
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        // Offsets count from the canvas centre with y upwards: (-300, -500) lands at pixel (120,
        // 730) in a square of 100 pixels, so the three pictures do not overlap.
        EngineImage Picture(string name, string path, Vector2 at)
        {
            var go = new GameObject(name, root.Transform);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), at);
            var image = go.AddComponent<EngineImage>();
            image.Sprite = new Sprite(path);
            return image;
        }

        var shown = Picture("Shown", "ui/blue.png", new Vector2(-300, -500));
        var missing = Picture("Missing", "ui/none.png", new Vector2(300, -500));
        var outside = Picture("Outside", "../blue.png", new Vector2(0, -700));

        var frame = window.Draw();

        // The size comes from the file's 16 x 16 pixels, not from the 200-unit rectangle it is
        // stretched over.
        Assert.Equal(new Vector2(16, 16), shown.Sprite!.PixelSize);
        var floorAt = camera.WorldToScreenPoint(new Vector3(0, 0, 3));
        Assert.True(frame.At((int)floorAt.X, (int)floorAt.Y) is { B: > 200, R: < 40 }, "the material's picture colours the mesh");
        Assert.True(frame.At(shown.RectTransform.GetScreenRect().Center) is { B: > 200, R: < 40 }, "the sprite's picture is drawn");
        Assert.True(frame.At(missing.RectTransform.GetScreenRect().Center) is { R: > 240, G: > 240, B: > 240 }, "a missing picture leaves a plain white rectangle");
        Assert.True(frame.At(outside.RectTransform.GetScreenRect().Center) is { R: > 240, G: > 240 }, "a path out of the art folder is not opened");
    }
}
