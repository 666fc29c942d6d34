using System.Numerics;

namespace Cartload.Engine.Core;

/// <summary>
/// Copies an object hierarchy (a template or a live object). Every component's configurable fields
/// are copied; references into the copied hierarchy are redirected to the copies and references
/// outside it (settings, other templates, pictures) are shared. Struct fields are copied as they
/// are, so records that hold object references should be [Serializable] classes. Creation callbacks
/// of the copies run after all fields are in place.
/// </summary>
public static class Instantiator
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot copy '{original.Name}': it has been destroyed.", nameof(original));
        }

        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };

        var ctx = new CopyContext();
        var pairs = new List<(Component Source, Component Copy)>();
        Host.BeginBuild();
        try
        {
            var copyRoot = CloneTree(sourceRoot, null, ctx, pairs);
            foreach (var (source, copy) in pairs)
            {
                FieldCopier.For(source.GetType()).Copy(source, copy, ctx);
                if (source is Behaviour sb && copy is Behaviour cb)
                {
                    cb.SetEnabledRaw(sb.Enabled);
                }
            }

            if (parent is not null)
            {
                copyRoot.Transform.SetParentRaw(parent);
            }
            else
            {
                SceneManager.SceneForNewObjects().AddRoot(copyRoot);
            }

            if (rotation is { } rot)
            {
                copyRoot.Transform.Rotation = rot;
            }

            if (position is { } pos)
            {
                copyRoot.Transform.Position = pos;
            }

            foreach (var (source, copy) in pairs)
            {
                copy.OnCopied(source);
            }

            Host.OnCreated(copyRoot);
        }
        finally
        {
            Host.EndBuild();
        }

        return (T)ctx[original];
    }

    private static GameObject CloneTree(GameObject source, Transform? parent, CopyContext ctx, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateDetached(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        if (parent is not null)
        {
            copy.Transform.SetParentRaw(parent);
        }

        ctx.Add(source, copy);
        ctx.Add(source.Transform, copy.Transform);
        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var cc = (Component)FieldCopier.CreateInstance(c.GetType());
            copy.AttachComponent(cc);
            ctx.Add(c, cc);
            pairs.Add((c, cc));
        }

        foreach (var child in source.Transform.Children)
        {
            CloneTree(child.GameObject, copy.Transform, ctx, pairs);
        }

        return copy;
    }
}
