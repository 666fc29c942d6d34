namespace Modules.UI;

/// <summary>A panel component that takes the data passed to an open, before the panel shows.</summary>
public interface IDataConsumer
{
    void SetData(IDataProvider dataProvider);
}
