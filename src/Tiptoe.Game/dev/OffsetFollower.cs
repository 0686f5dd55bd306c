using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Keeps its object at a fixed offset from a target and looking at it; a simple camera for test scenes.
/// Stands in for <c>CameraFollow</c>, which needs a <c>PlayerBehaviour</c> to follow.
/// </summary>
public class OffsetFollower : Behaviour
{
    [Editable]
    private Transform? _target;

    [Editable]
    private Vector3 _offset = new(0f, 7f, -6f);

    /// <summary>How quickly the object catches up, per second; 0 follows rigidly.</summary>
    [Editable]
    private float _smoothing = 8f;

    protected override void OnStart() => Place(1f);

    protected override void OnLateUpdate() => Place(_smoothing <= 0f ? 1f : 1f - MathF.Exp(-_smoothing * Tiptoe.Engine.Loop.Time.UnscaledDeltaTime));

    private void Place(float t)
    {
        if (_target == null)
        {
            return;
        }

        Transform.Position = Vector3.Lerp(Transform.Position, _target.Position + _offset, t);
        Transform.Rotation = Mathx.LookRotation(-_offset, Vector3.UnitY);
    }
}
