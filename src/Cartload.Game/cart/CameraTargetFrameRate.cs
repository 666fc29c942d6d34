using Cartload.Engine.Core;

namespace CartGame;

/// <summary>Sets the application's target frame rate when created.</summary>
public sealed class CameraTargetFrameRate : Behaviour
{
    /// <summary>Frames per second asked of the platform; default 60.</summary>
    public int TARGET_FRAME_RATE = 60;

    protected override void Awake() => Application.TargetFrameRate = TARGET_FRAME_RATE;
}
