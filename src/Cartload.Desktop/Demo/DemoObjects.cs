using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Ui;

namespace Cartload.Desktop.Demo;

/// <summary>The parts of the demo scene that checks look at.</summary>
public sealed record DemoObjects(Camera Camera, GameObject Cart, GameObject Marker, Button Button, CanvasGroup Hud);
