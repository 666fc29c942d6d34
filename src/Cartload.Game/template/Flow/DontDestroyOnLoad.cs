using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>Keeps its object alive across scene loads, from its first frame on.</summary>
public class DontDestroyOnLoad : Behaviour
{
    protected override void Start() => SceneManager.DontDestroyOnLoad(GameObject);
}
