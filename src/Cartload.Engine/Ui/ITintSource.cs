using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>Gives a graphic its state tint (a button's pressed or disabled look), read when it is drawn.</summary>
internal interface ITintSource
{
    Color CurrentTint { get; }
}
