namespace Cartload.Engine.Core;

/// <summary>A field value that decides for itself how it is copied when its owner is instantiated.</summary>
public interface IInstanceCopy
{
    object CopyFor(CopyContext context);
}
