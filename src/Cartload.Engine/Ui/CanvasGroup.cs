using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// Shared opacity and input switches for an element and everything below it. Alphas of nested
/// groups multiply. A group whose alpha (with its parents') is 0 hides its elements from the pointer
/// too: what cannot be seen is not pressed. An element under a group that does not block raycasts
/// is passed over by the pointer; under a group that is not interactable, buttons do not respond.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity of the group, 0 to 1; default 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons and toggles below respond; default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether elements below catch the pointer; default true.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one do not affect it or what is below it; default false.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha of all running groups on <paramref name="go"/> and above it.</summary>
    public static float AlphaAt(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var alpha = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            alpha = MultiplyOwn(t.GameObject, alpha, out var stop);
            if (stop)
            {
                break;
            }
        }

        return alpha;
    }

    /// <summary>The alpha of the groups above <paramref name="go"/>, not counting its own.</summary>
    internal static float ParentAlpha(GameObject go)
    {
        _ = MultiplyOwn(go, 1f, out var stop);
        var parent = go.Transform.Parent;
        return stop || parent is null ? 1f : AlphaAt(parent.GameObject);
    }

    /// <summary>Applies the groups on <paramref name="go"/> itself to the alpha its parents give.</summary>
    internal static float ApplyOwn(GameObject go, float parentAlpha, out bool ignoresParents)
    {
        var own = MultiplyOwn(go, 1f, out ignoresParents);
        return ignoresParents ? own : own * parentAlpha;
    }

    /// <summary>Whether every running group on <paramref name="go"/> and above lets buttons respond.</summary>
    public static bool InteractableAt(GameObject go) => AllowAt(go, static g => g.Interactable);

    /// <summary>Whether every running group on <paramref name="go"/> and above lets the pointer through to it.</summary>
    public static bool BlocksRaycastsAt(GameObject go) => AllowAt(go, static g => g.BlocksRaycasts);

    private static bool AllowAt(GameObject go, Func<CanvasGroup, bool> allow)
    {
        ArgumentNullException.ThrowIfNull(go);
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!allow(g))
                    {
                        return false;
                    }

                    stop |= g.IgnoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return true;
    }

    private static float MultiplyOwn(GameObject go, float alpha, out bool stop)
    {
        stop = false;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is CanvasGroup { IsActiveAndEnabled: true } g)
            {
                alpha *= g._alpha;
                stop |= g.IgnoreParentGroups;
            }
        }

        return alpha;
    }
}
