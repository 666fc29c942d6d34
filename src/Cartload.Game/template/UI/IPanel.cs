using System.Collections;

namespace Modules.UI;

/// <summary>A screen panel as the panel manager sees it.</summary>
public interface IPanel
{
    int Id { get; }

    /// <summary>A routine that shows the panel; the manager starts it and waits for nothing.</summary>
    IEnumerator Show();

    /// <summary>A routine that hides the panel; the manager waits for its end before destroying a destroyable panel.</summary>
    IEnumerator Hide();

    /// <summary>A component of type T on the panel's object, or null.</summary>
    T? GetComponent<T>() where T : class;
}
