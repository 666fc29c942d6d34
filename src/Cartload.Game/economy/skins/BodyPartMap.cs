using Cartload.Engine.Core;

namespace Modules.Store;

/// <summary>Attachment points by part. Copied with its body, each point redirected to the copy's own.</summary>
public sealed class BodyPartMap : Dictionary<BodyPart, Transform?>, IInstanceCopy
{
    public object CopyFor(CopyContext context)
    {
        var copy = new BodyPartMap();
        foreach (var (part, point) in this)
        {
            copy[part] = point is null ? null : context.MapObject(point);
        }

        return copy;
    }
}
