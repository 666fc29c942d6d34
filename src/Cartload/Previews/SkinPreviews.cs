using System.Numerics;
using CartGame;
using Cartload.Content.Templates;
using Cartload.Desktop;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Storage;
using Modules.Store;

namespace Cartload.Previews;

/// <summary>
/// Draws the store's preview of every skin: the hauler dressed in it, three-quarter view, by the
/// game's own renderer, written as SKIN.png with the background keyed out. Run it again whenever
/// the carts or the skins change their look.
/// </summary>
public static class SkinPreviews
{
    public const int Size = 256;

    /// <summary>Behind the cart; keyed out of the pictures, so nothing of the cart may be painted in it.</summary>
    private static readonly Cartload.Engine.Core.Color Key = new(1f, 0f, 1f);

    public static int Run(string outFolder)
    {
        Host.Reset();
        PlayerStore.Use(new MemoryKeyValueStore());
        Directory.CreateDirectory(outFolder);
        using var host = new DesktopHost(new DesktopOptions { Width = Size * 2, Height = Size * 2, RememberWindow = false, PauseWhenUnfocused = false, Title = "Cartload previews" });
        host.Open();

        // Frozen: the cart is a model here, not a vehicle.
        Time.TimeScale = 0f;
        new GameObject("Bus").AddComponent<EventManager>();
        var content = ContentLibrary.Shipped;
        var cart = EngineObject.Instantiate(content.Carts[CartSet.Hauler], Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -35f * MathUtil.Deg2Rad));
        Stage();

        var written = 0;
        foreach (var skin in content.Skins.All.Settings)
        {
            CartSkinDresser.Dress(cart, skin);
            host.RunFrame();
            host.RunFrame(() => written += Save(Path.Combine(outFolder, skin.Id + ".png")) ? 1 : 0);
        }

        Console.WriteLine($"{written} previews written to {outFolder}");
        return written == content.Skins.All.Settings.Count ? 0 : 1;
    }

    private static void Stage()
    {
        RenderSettings.Fog = null;
        RenderSettings.AmbientColor = new Cartload.Engine.Core.Color(0.62f, 0.64f, 0.70f);
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(3.7f, 2.7f, 4.1f);
        camera.Transform.LookAt(new Vector3(0f, 0.3f, -0.35f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 37f;
            c.Clear = CameraClear.SolidColor;
            c.ClearColor = Key;
        });
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(35f * MathUtil.Deg2Rad, 50f * MathUtil.Deg2Rad, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Cartload.Engine.Core.Color(1f, 0.97f, 0.9f);
            l.Intensity = 1.1f;
        });
    }

    private static bool Save(string path)
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            Raylib_cs.Raylib.ImageColorReplace(ref image, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(0, 0, 0, 0));
            Raylib_cs.Raylib.ImageResize(ref image, Size, Size);
            return Raylib_cs.Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
