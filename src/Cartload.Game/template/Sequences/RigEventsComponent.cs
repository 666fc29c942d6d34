namespace Modules.ActionData;

/// <summary>Runs its actions, in order, each time the rig raises the named event.</summary>
public class RigEventsComponent : RigEventListener<IEventAction>
{
    protected override void Run(IEventAction action) => action.Do();
}
