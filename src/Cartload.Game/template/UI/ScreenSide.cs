namespace Modules.UI;

/// <summary>The screen edge an element is pinned to.</summary>
public enum ScreenSide
{
    Top = 0,
    Bottom = 1,
}
