using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>A bow's string, drawn through its moving points and redrawn every frame to follow their animation.</summary>
public class BowString : Behaviour
{
    [Editable]
    private SceneObject[] _points = Array.Empty<SceneObject>();

    private LineRenderer _line = null!;

    // Sized to the points on start: a bow with other than three points still draws each of them.
    private Vector3[] _pointPositions = new Vector3[3];

    protected override void OnStart()
    {
        _line = GetComponent<LineRenderer>();
        _line.positionCount = _points.Length;
        if (_pointPositions.Length != _points.Length)
        {
            _pointPositions = new Vector3[_points.Length];
        }
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < _points.Length; i++)
        {
            _pointPositions[i] = _points[i].Transform.Position;
        }

        _line.SetPositions(_pointPositions);
    }
}
