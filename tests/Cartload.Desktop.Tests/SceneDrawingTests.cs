/*
 * Draws small scenes in a real window and checks the pixels that come back, along with the
 * renderer's own counts, for instancing, draw order, shadows, fog, textures, edge filtering and
 * mesh uploads. A test calls window.Fresh(), builds a camera, lights and boxes through the helpers
 * below, then takes a frame from window.Draw(). Sample points come from the camera's
 * WorldToScreenPoint, so expectations are set in scene units and not in fixed pixel positions. The
 * scene and the renderer's state outlive a single test, so Fresh has to come before the first
 * object is made.
 */
using System.Numerics;
using Cartload.Desktop.Rendering;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using EngineColor = Cartload.Engine.Core.Color;

namespace Cartload.Desktop.Tests;

/// <summary>
/// The scene lookups, RenderSettings and Screen are static, so two of these tests running at once
/// would see each other's objects. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Host")]
public sealed class SceneDrawingTests(WindowFixture window)
{
    // A grey 40 m ground under a sun from the side, seen from the given height.
    private static Camera LookingDownOnLitGround(float height)
    {
        var camera = LookingAlongZ();
        // Set back 3 along z, so the view is steep but not straight down.
        camera.Transform.Position = new Vector3(0, height, -3);
        camera.Transform.LookAt(Vector3.Zero);
        var sun = new GameObject("Sun").AddComponent<Light>();
        // From the origin this aims the light along (1, -2, 0): a shadow shifts 0.5 to +x for each
        // unit of height, so a box at height 3 shades the ground 1.5 to its right.
        sun.Transform.LookAt(new Vector3(1, -2, 0));
        var ground = new GameObject("Ground");
        // The slab is 0.2 thick, so a centre at -0.1 puts its top face at y = 0, the height at
        // which the shadow tests sample the ground.
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.Transform.LocalScale = new Vector3(40, 0.2f, 40);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(1f);
            r.Material = new Material("Grey", new EngineColor(0.7f, 0.7f, 0.7f));
        });
        return camera;
    }

    /// <summary>
    /// Black clear colour matters to callers: gaps between boxes and blended edge pixels are judged
    /// against it. With the camera at z = -10, a box of size s around the origin shows its face at
    /// z = -s/2.
    /// </summary>
    private static Camera LookingAlongZ()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = EngineColor.Black;
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    /// <summary>
    /// Names the object "Box", which the shadow tests filter on to tell boxes from the ground. Mesh
    /// and material are taken from the caller, so boxes can share the same instances and be
    /// grouped.
    /// </summary>
    private static void Box(Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject("Box");
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }

    [WindowFact]
    public void Boxes_sharing_mesh_and_material_are_drawn_in_one_instanced_draw_that_shows_every_box()
    {
        var host = window.Fresh();
        var camera = LookingAlongZ();
        var mesh = MeshFactory.Box(1f);
        var red = new Material("Red", new EngineColor(1, 0, 0)) { Unlit = true };
        var spots = new List<Vector3>();
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                spots.Add(new Vector3(x * 2.5f, y * 2.5f, 0));
                Box(mesh, red, spots[^1]);
            }
        }

        var frame = window.Draw();

        // Nine boxes in one draw: they share one mesh and one material instance, both made before
        // the loop.
        Assert.Equal(1, host.Renderer.MeshDraws);
        Assert.Equal(9, host.Renderer.MeshInstances);
        foreach (var spot in spots)
        {
            var p = camera.WorldToScreenPoint(spot);
            var c = frame.At((int)p.X, (int)p.Y);
            Assert.True(Pixels.IsRed(c), $"box at {spot} drew {c.R},{c.G},{c.B} at {p.X:F0},{p.Y:F0}");
        }

        // Between the boxes the clear colour shows, so the red is the boxes and not a full-screen fill.
        var gap = camera.WorldToScreenPoint(new Vector3(1.25f, 1.25f, 0));
        var g = frame.At((int)gap.X, (int)gap.Y);
        Assert.True(g.R < 30 && g.G < 30 && g.B < 30, $"gap drew {g.R},{g.G},{g.B}");
    }

    [WindowFact]
    public void Wide_groups_such_as_the_ground_are_drawn_after_the_rest_which_keep_their_order()
    {
        var host = window.Fresh();
        // Called for the camera it adds to the scene; the drawing order is read from the renderer,
        // so no point is projected here.
        LookingAlongZ();
        var grey = new Material("Grey", new EngineColor(0.6f, 0.6f, 0.6f));
        var ground = MeshFactory.Box(1f);
        var far = MeshFactory.Box(1f);
        var near = MeshFactory.Box(1f);
        var flush = MeshFactory.Box(1f);

        // The ground comes first; of the rest the far box does, and a part laid on the near one
        // comes after it: it shows only when drawn after the surface it lies on.
        Box(ground, grey, new Vector3(0, -3, 60));
        // The ground is the sole renderer at this point, so the lookup can't return another box.
        // Moving this line below the next Box call would break that.
        GameObject.FindObjectOfType<MeshRenderer>()!.Transform.LocalScale = new Vector3(200, 1, 200);
        Box(far, grey, new Vector3(1, 0, 20));
        Box(near, grey, new Vector3(0, 1, 0));
        Box(flush, grey, new Vector3(0, 2f, -0.25f));
        // A second box on the far mesh, made last and nearer than the first. It joins the group
        // already begun, so far still appears once, in its first place.
        Box(far, grey, new Vector3(-2, 0, 12));

        window.Draw();

        // Four meshes give four groups. Sorting front to back would put near (z = 0) ahead of far
        // (z = 20), so this result shows creation order kept, with the wide ground alone moved to
        // the end.
        Assert.Equal([far, near, flush, ground], host.Renderer.OpaqueOrder());
    }

    [WindowFact]
    public void Two_boxes_moving_apart_cast_their_shadows_from_the_moving_map_that_holds_both()
    {
        var host = window.Fresh();
        var camera = LookingDownOnLitGround(30);
        var mesh = MeshFactory.Box(1f);
        var white = new Material("White", EngineColor.White);
        Box(mesh, white, new Vector3(-4, 3, 0));
        Box(mesh, white, new Vector3(4, 3, 0));
        // Sorted by x so that index 0 is the left box whatever order the lookup returns.
        var boxes = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == "Box").OrderBy(r => r.Transform.Position.X).ToArray();

        Pixels frame = window.Draw();
        // The boxes shift a little before each draw, so that they count as moving. They end at z =
        // 0.5, the row that Ground samples.
        for (var i = 1; i <= 5; i++)
        {
            boxes[0].Transform.Position = new Vector3(-4, 3, i * 0.1f);
            boxes[1].Transform.Position = new Vector3(4, 3, i * 0.1f);
            frame = window.Draw();
        }

        // 8 m apart, more than the smallest map holds; each shadow falls 1.5 m to its +x.
        Assert.Equal(SceneRenderer.MovingMapSize / 2, host.Renderer.MovingShadowMapSize);
        // Reads the captured frame variable, so it sees the last frame of the loop. Averaging 4 by
        // 4 pixels evens out noise in a single one.
        float Ground(float x)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, 0, 0.5f));
            return frame.Mean((int)p.X - 2, (int)p.Y - 2, 4, 4).X;
        }

        var lit = Ground(0);
        Assert.True(Ground(-2.5f) < lit - 25, $"the left box's shadow: {Ground(-2.5f):F0} against lit ground {lit:F0}");
        Assert.True(Ground(5.5f) < lit - 25, $"the right box's shadow: {Ground(5.5f):F0} against lit ground {lit:F0}");
    }

    [WindowFact]
    public void The_directional_light_shades_faces_by_their_angle_to_it_and_fog_fades_the_far_ones()
    {
        window.Fresh();
        var camera = LookingAlongZ();
        camera.Transform.Position = new Vector3(0, 3, -6);
        camera.Transform.LookAt(Vector3.Zero);
        var sun = new GameObject("Sun").AddComponent<Light>();
        // Almost straight down. The top face meets the light nearly head on, while the front face,
        // whose normal is -z, gets a cosine of about 0.01.
        sun.Transform.LookAt(new Vector3(0, -1, 0.01f));
        var grey = new Material("Grey", new EngineColor(0.7f, 0.7f, 0.7f));
        Box(MeshFactory.Box(2f), grey, Vector3.Zero);

        var near = window.Draw();
        var top = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        var front = camera.WorldToScreenPoint(new Vector3(0, 0, -1));
        var topLit = near.Mean((int)top.X - 3, (int)top.Y + 2, 6, 4).X;
        var frontLit = near.Mean((int)front.X - 3, (int)front.Y - 2, 6, 4).X;
        Assert.True(topLit > frontLit + 30, $"top {topLit:F0} should be brighter than front {frontLit:F0} under a light from above");

        // Fog is complete at distance 1, and the front face's centre is about 5.8 from the camera
        // (3 down, 5 along), so pure blue is expected. The camera hasn't moved, so the earlier
        // screen point still holds.
        RenderSettings.Fog = new Fog(new EngineColor(0, 0, 1), 0f, 1f);
        var fogged = window.Draw().At((int)front.X, (int)front.Y - 3);
        Assert.True(fogged.B > 200 && fogged.R < 40, $"a face past the fog's end takes the fog colour, got {fogged.R},{fogged.G},{fogged.B}");
    }

    [WindowFact]
    public void A_surface_with_a_picture_shows_it_and_one_without_shows_its_plain_colour_in_the_same_frame()
    {
        window.Fresh();
        var camera = LookingAlongZ();
        var mesh = MeshFactory.Box(3f);
        Box(mesh, new Material("Coin", EngineColor.White) { Unlit = true, Texture = "ui/coin.png" }, new Vector3(-2, 0, 0));
        Box(mesh, new Material("Plain", EngineColor.White) { Unlit = true }, new Vector3(2, 0, 0));

        var frame = window.Draw();
        var coin = camera.WorldToScreenPoint(new Vector3(-2, 0, -1.5f));
        var plain = camera.WorldToScreenPoint(new Vector3(2, 0, -1.5f));
        var c = frame.At((int)coin.X, (int)coin.Y);
        var w = frame.At((int)plain.X, (int)plain.Y);
        // The material is white and unlit, so without the picture blue would be near 255, as on
        // the plain box.
        Assert.True(c.B < 150 && c.R > 120, $"the coin picture's middle drew {c.R},{c.G},{c.B}");
        Assert.True(w.R > 245 && w.G > 245 && w.B > 245, $"the plain white face drew {w.R},{w.G},{w.B}");
    }

    [WindowFact]
    public void The_edge_filter_blends_the_stair_steps_of_a_slanted_edge_and_leaves_flat_colour_as_drawn()
    {
        var host = window.Fresh();
        var camera = LookingAlongZ();
        var red = new Material("Red", new EngineColor(1, 0, 0)) { Unlit = true };
        Box(MeshFactory.Box(3f), red, Vector3.Zero);
        var box = GameObject.FindObjectOfType<MeshRenderer>()!;
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);

        // Counts pixels partway between black and full red. In this scene of unlit red on black
        // they can come just from blended edges. Share gives a fraction, so multiplying by the
        // frame's area and rounding restores the count.
        static int Blended(Pixels frame) =>
            (int)Math.Round(frame.Share(0, 0, frame.Width, frame.Height, c => c.R is > 40 and < 215 && c.G < 20 && c.B < 20) * frame.Width * frame.Height);

        host.Renderer.EdgeFiltered = false;
        var hard = window.Draw();
        host.Renderer.EdgeFiltered = true;
        var smooth = window.Draw();

        Assert.True(Blended(hard) < 20, $"{Blended(hard)} in-between pixels without the filter");
        Assert.True(Blended(smooth) > 100, $"only {Blended(smooth)} in-between pixels along the slanted edges with the filter");
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var inside = smooth.At((int)centre.X, (int)centre.Y);
        // Exact equality, since the filter must leave pixels away from an edge untouched.
        Assert.True(inside.R == 255 && inside.G == 0 && inside.B == 0, $"flat red came out {inside.R},{inside.G},{inside.B}");
    }

    [WindowFact]
    public void Shadows_stay_under_still_and_moving_boxes_while_the_still_ones_are_drawn_into_their_map_only_when_something_changes()
    {
        var host = window.Fresh();
        var camera = LookingDownOnLitGround(14);

        // Floating 3 above the ground, each box's shadow falls 1.5 to its +x, clear of the box in the view
        // (which shows the ground to about 4 either side).
        var mesh = MeshFactory.Box(0.5f);
        var white = new Material("White", EngineColor.White);
        Box(mesh, white, new Vector3(-3, 3, 0));
        Box(mesh, white, new Vector3(-0.5f, 3, 0));
        var boxes = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == "Box").OrderBy(r => r.Transform.Position.X).ToArray();
        var (still, moving) = (boxes[0], boxes[1]);

        float Ground(Pixels frame, float x)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, 0, 0));
            return frame.Mean((int)p.X - 2, (int)p.Y - 2, 4, 4).X;
        }

        // Compares with the ground at x = 0 in the same frame, so that spot must stay lit whenever
        // this is called. A difference between 10 and 25 fails both ways, so a half-shaded spot
        // can't pass as either.
        void Shaded(Pixels frame, float x, bool dark, string what)
        {
            var lit = Ground(frame, 0);
            var here = Ground(frame, x);
            Assert.True(dark ? here < lit - 25 : Math.Abs(here - lit) < 10, $"{what}: ground at x = {x} is {here:F0}, lit ground {lit:F0}");
        }

        var first = window.Draw();
        Shaded(first, -1.5f, dark: true, "the still box's shadow");
        Shaded(first, 1f, dark: true, "the other box's shadow before it moves");

        var drawsBefore = host.Renderer.StillShadowMapDraws;
        Pixels frame = first;
        // Twenty steps of 0.1 take the box from x = -0.5 to 1.5, and its shadow from 1 to 3.
        for (var i = 1; i <= 20; i++)
        {
            moving.Transform.Position = new Vector3(-0.5f + (i * 0.1f), 3, 0);
            frame = window.Draw();
        }

        // Once when the box left the still scenery, never again while it moves.
        Assert.True(host.Renderer.StillShadowMapDraws - drawsBefore <= 1, $"the still map was drawn {host.Renderer.StillShadowMapDraws - drawsBefore} times while one box moved");
        // One small moving box needs a quarter of the full size, where the two boxes 8 apart in
        // the other shadow test need half.
        Assert.Equal(SceneRenderer.MovingMapSize / 4, host.Renderer.MovingShadowMapSize);
        Shaded(frame, 3f, dark: true, "the moved box's shadow");
        Shaded(frame, 1f, dark: false, "where the moved box's shadow was");
        Shaded(frame, -1.5f, dark: true, "the still box's shadow while the other moves");

        // At rest the moved box joins the still scenery, its shadow where it now is.
        drawsBefore = host.Renderer.StillShadowMapDraws;
        // The wait has to outlast the number of motionless frames after which the renderer treats
        // a box as still. The count must then rise by exactly one, so redrawing on each resting
        // frame would fail too.
        for (var i = 0; i < 40; i++)
        {
            frame = window.Draw();
        }

        Assert.Equal(drawsBefore + 1, host.Renderer.StillShadowMapDraws);
        Shaded(frame, 3f, dark: true, "the box's shadow once it rests");
        Shaded(frame, 1f, dark: false, "where the box's shadow was, once it rests");

        // A still box hidden takes its shadow with it.
        still.Visible = false;
        // Checked on the very first frame after hiding, so a still map left stale for even one
        // draw fails.
        Shaded(window.Draw(), -1.5f, dark: false, "where the hidden box's shadow was");
    }

    [WindowFact]
    public void A_mesh_changed_in_place_is_uploaded_again()
    {
        var host = window.Fresh();
        var camera = LookingAlongZ();
        var mesh = MeshFactory.Box(1f);
        Box(mesh, new Material("Red", new EngineColor(1, 0, 0)) { Unlit = true }, Vector3.Zero);
        var right = camera.WorldToScreenPoint(new Vector3(2f, 0, 0));
        // This draw also gets the unmoved vertices uploaded, so red at this point later on must
        // come from a second upload.
        Assert.False(Pixels.IsRed(window.Draw().At((int)right.X, (int)right.Y)));

        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            mesh.Vertices[i] += new Vector3(2f, 0, 0);
        }

        // The loop writes into the existing array, so this call is what tells the renderer that
        // the contents differ.
        mesh.MarkChanged();
        Assert.True(Pixels.IsRed(window.Draw().At((int)right.X, (int)right.Y)), "the moved vertices were not drawn");
        Assert.True(host.Renderer.UploadedMeshes >= 1);
    }

    [WindowFact]
    public void After_a_host_reset_a_camera_maps_points_to_the_open_windows_pixels_before_any_frame()
    {
        // The second Fresh is what every window test but the first gets: a reset host, the window still open.
        window.Fresh();
        window.Draw();
        window.Fresh();
        // No Draw since the second Fresh, so the mapping can't lean on a size set by a frame. The
        // camera looks straight at the origin, which must land on exactly half the width and
        // height.
        var centre = LookingAlongZ().WorldToScreenPoint(Vector3.Zero);
        Assert.Equal((WindowFixture.Width / 2f, WindowFixture.Height / 2f), (centre.X, centre.Y));
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (Screen.Width, Screen.Height));
    }
}
