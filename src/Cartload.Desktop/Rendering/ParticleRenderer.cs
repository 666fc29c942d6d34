using System.Numerics;
using Cartload.Engine.Effects;
using Raylib_cs;
using EngineColor = Cartload.Engine.Core.Color;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// Draws live particles as quads through raylib's render batch: in the 3D view as quads facing the
/// camera, on a canvas as flat quads in canvas order. Quads that share a picture and a blend go to the
/// card together, so a scene full of dust and confetti costs a few draw calls; nothing is allocated
/// per frame.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly Texture2D _softDot;
    private uint _texture;
    private bool _additive;

    public ParticleRenderer(TextureCache textures)
    {
        _textures = textures;
        // A dot that fades to nothing at its rim: particles read as soft puffs, never as tiles.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _softDot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
    }

    /// <summary>Batches of particle quads sent in the last 3D pass (one per picture and blend switch).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Particles drawn in the last 3D pass.</summary>
    public int Particles { get; private set; }

    /// <summary>Every running 3D system. Call inside 3D mode, after the opaque meshes.</summary>
    public void DrawScene(Vector3 cameraRight, Vector3 cameraUp)
    {
        DrawCalls = 0;
        Particles = 0;
        _texture = uint.MaxValue;
        var systems = ParticleSystem.Active;
        var any = false;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < systems.Count; i++)
            {
                var s = systems[i];
                if (s.ParticleCount == 0 || s.IsOnCanvas || s.Additive != (pass == 1))
                {
                    continue;
                }

                if (!any)
                {
                    // Particles blend over the scene and must not hide each other's edges.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.DisableDepthMask();
                    any = true;
                }

                if (Use(TextureOf(s), s.Additive))
                {
                    DrawCalls++;
                }

                DrawBillboards(s, cameraRight, cameraUp);
            }
        }

        if (any)
        {
            Finish();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// One canvas system, in window pixels: x scaled, y flipped about <paramref name="top"/>. Call in
    /// the canvas pass; returns whether it switched the picture (a new batch).
    /// </summary>
    public bool DrawOnCanvas(UiParticles graphic, float scale, float top)
    {
        if (graphic.System is not { ParticleCount: > 0 } s)
        {
            return false;
        }

        var tint = graphic.EffectiveColor;
        _texture = uint.MaxValue;
        var switched = Use(TextureOf(s), s.Additive);
        foreach (ref readonly var p in s.LiveParticles)
        {
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }

            var c = s.ToWorld(p.Position);
            var half = s.SizeOf(p) * 0.5f * scale;
            var centre = new Vector2(c.X * scale, top - (c.Y * scale));
            var (sin, cos) = MathF.SinCos(-p.Rotation * (MathF.PI / 180f));
            var right = new Vector3(cos * half, sin * half, 0f);
            var up = new Vector3(sin * half, -cos * half, 0f);
            Quad(new Vector3(centre, 0f), right, up, s.ColorOf(p) * tint);
        }

        Finish();
        return switched;
    }

    public void Dispose() => Raylib.UnloadTexture(_softDot);

    private uint TextureOf(ParticleSystem s)
    {
        if (s.Sprite is { } sprite && _textures.Get(sprite) is { } t)
        {
            return t.Id;
        }

        return s.Look == ParticleLook.SoftDot ? _softDot.Id : Rlgl.GetTextureIdDefault();
    }

    private void DrawBillboards(ParticleSystem s, Vector3 cameraRight, Vector3 cameraUp)
    {
        foreach (ref readonly var p in s.LiveParticles)
        {
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }

            var half = s.SizeOf(p) * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            var right = ((cameraRight * cos) + (cameraUp * sin)) * half;
            var up = ((cameraUp * cos) - (cameraRight * sin)) * half;
            Quad(s.ToWorld(p.Position), right, up, s.ColorOf(p));
            Particles++;
        }
    }

    /// <summary>Sets the picture and blend for the next quads; true when that starts a new batch.</summary>
    private bool Use(uint texture, bool additive)
    {
        if (texture == _texture && additive == _additive)
        {
            return false;
        }

        if (additive != _additive)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        }

        _texture = texture;
        _additive = additive;
        return true;
    }

    private void Quad(Vector3 centre, Vector3 right, Vector3 up, EngineColor color)
    {
        // A full batch is sent and restarted on the default texture, so ours is set again each time.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_texture);
        Rlgl.Begin(DrawMode.Quads);
        var c = color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(centre - right + up, 0f, 0f);
        Corner(centre - right - up, 0f, 1f);
        Corner(centre + right - up, 1f, 1f);
        Corner(centre + right + up, 1f, 0f);
        Rlgl.End();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Sends the quads now: the depth and culling state they need is restored right after.</summary>
    private void Finish()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (_additive)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            _additive = false;
        }
    }
}
