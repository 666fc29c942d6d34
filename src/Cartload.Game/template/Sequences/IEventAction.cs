namespace Modules.ActionData;

/// <summary>An instant effect fired by a named animation event.</summary>
public interface IEventAction
{
    void Do();
}
