using Tiptoe.Engine.Content;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>A guide line on the floor along the walkable path from the guide to its target, redrawn every frame.</summary>
public class TutorialArrow : Behaviour
{
    private LineRenderer _line = null!;

    [Editable]
    private SceneObject? _target;

    private NavPath _path = null!;

    public void SetTarget(SceneObject target) => _target = target;

    protected override void OnStart()
    {
        _line = GetComponent<LineRenderer>();
        _path = new NavPath();
    }

    protected override void OnUpdate()
    {
        if (_target == null)
        {
            return;
        }

        // A guide to a marker that is not shown draws nothing, so one line per step can wait on the
        // player until its marker comes up.
        if (!_target.ActiveInHierarchy)
        {
            _line.positionCount = 0;
            return;
        }

        if (!NavMesh.CalculatePath(Transform.Position, _target.Transform.Position, _path))
        {
            return;
        }

        // From the target back to the guide.
        var corners = _path.Corners;
        _line.positionCount = corners.Count;
        for (var i = 0; i < corners.Count; i++)
        {
            _line.SetPosition(i, corners[corners.Count - 1 - i]);
        }
    }
}
