using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Desktop.Scripting;

/// <summary>One line of an input script: at a frame, do something.</summary>
public readonly record struct ScriptStep(int Frame, ScriptAction Action, Vector2 Point = default, Key Key = Key.None, int Frames = 1, string Name = "");
