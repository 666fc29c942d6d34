using Cartload.Engine.Core;

namespace Modules.ActionData;

/// <summary>Invokes its bound callback lists, in order, each time the rig raises the named event.</summary>
public class RigCallbackEventsComponent : RigEventListener<PersistentEvent>
{
    protected override void Run(PersistentEvent action) => action.Invoke();
}
