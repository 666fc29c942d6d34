using System.Globalization;
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>
/// For level designers, in development builds: numbers every other two-unit slot of the road in
/// the world (1, 3, 5, ...), two units in front of the path, so the offsets of obstacle groups can
/// be read off the road itself. T rebuilds the labels after the road was rebuilt.
/// </summary>
public sealed class SplineTitleText : Behaviour
{
    public GameObject? templateText;
    public float sizeText = 1f;

    [NonSerialized] public List<GameObject> textList = [];
    [NonSerialized] public GameObject? textContainer;
    [NonSerialized] private RoadPath? _path;

    protected override void OnEnable()
    {
        if (Application.IsDevelopmentBuild)
        {
            DisposalNumberText(2);
        }
    }

    protected override void OnDisable() => DestroyText();

    protected override void Update()
    {
        if (Application.IsDevelopmentBuild && Input.GetKeyUp(Key.T))
        {
            DestroyText();
            DisposalNumberText(2);
        }
    }

    /// <summary>Labels the odd steps of <paramref name="step"/> units along the path.</summary>
    public void DisposalNumberText(float step)
    {
        if (_path is null)
        {
            _path = GetComponent<RoadPath>();
            textList = [];
        }

        if (_path is not { HasPath: true } || !templateText || !(step > 0f))
        {
            return;
        }

        textContainer = new GameObject("TextContainer", Transform);
        templateText!.Transform.LocalScale = new Vector3(sizeText);
        var length = _path.Length;
        var k = 0;
        for (var d = 0f; d < length; d += step, k++)
        {
            if (k % 2 == 0)
            {
                continue;
            }

            var label = Instantiate(templateText, _path.GetPointAtDistance(d) - new Vector3(0f, 0f, 2f), _path.GetRotationAtDistance(d), textContainer.Transform);
            if (label.GetComponentInChildren<Text>() is { } text)
            {
                text.Value = k.ToString(CultureInfo.InvariantCulture);
                textList.Add(text.GameObject.Transform.Parent?.GameObject ?? label);
            }
        }
    }

    /// <summary>Removes every label at once.</summary>
    public void DestroyText()
    {
        if (textContainer)
        {
            DestroyImmediate(textContainer);
        }

        textContainer = null;
        textList.Clear();
    }
}
