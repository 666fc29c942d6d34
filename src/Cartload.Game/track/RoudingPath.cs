using System.Numerics;
using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// Lengthens the road's path once, on the level's first frame, so that its length ends on a whole
/// number: a straight piece of (2 − fraction) units along world x is appended after the last vertex.
/// Put it before the road builder on the road object so the builder measures the rounded path.
/// </summary>
public sealed class RoudingPath : Behaviour
{
    public bool updateValidate;

    [NonSerialized] private RoadPath? _path;
    [NonSerialized] private readonly List<Action> _updater = [];

    protected override void Start()
    {
        _path = GetComponent<RoadPath>();
        if (_path is null || !_path.HasPath)
        {
            Enabled = false;
            return;
        }

        _updater.Add(DoRouding);
        RunUpdater();
    }

    protected override void Update() => RunUpdater();

    /// <summary>Appends the rounding segment when the length has a fractional part, then leaves the pending actions.</summary>
    public void DoRouding()
    {
        _updater.Remove(DoRouding);
        if (_path is null)
        {
            return;
        }

        var fraction = _path.Length % 1f;
        if (fraction != 0f)
        {
            var last = _path.GetPoint(_path.NumPoints - 1);
            _path.AddSegment(last + new Vector3(2f - fraction, 0f, 0f));
        }
    }

    private void RunUpdater()
    {
        // Walk backwards: an action may remove itself while it runs.
        for (var i = _updater.Count - 1; i >= 0; i--)
        {
            if (i < _updater.Count)
            {
                _updater[i]();
            }
        }
    }
}
