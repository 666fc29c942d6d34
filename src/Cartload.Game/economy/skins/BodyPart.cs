namespace Modules.Store;

/// <summary>
/// The attachment points a body offers its props. On a cart: <see cref="Head"/> is the cab roof,
/// <see cref="Hip"/> the back of the tank, <see cref="RightHand"/> and <see cref="LeftHand"/> the
/// front corners.
/// </summary>
public enum BodyPart
{
    Head = 0,
    Hip = 1,
    RightHand = 2,
    LeftHand = 3,
}
