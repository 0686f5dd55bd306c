using System.Collections;
using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tweening;
using Time = Tiptoe.Engine.Loop.Time;

/// <summary>
/// The level's camera: keeps its start offset from the player, zooms in when the player is seen and
/// when the level is won, shows the catch from a set viewpoint, and glides to an overview and back.
/// The field of view suits the screen's orientation, at start and whenever the window changes size.
/// </summary>
public class CameraFollow : Behaviour
{
    private const float ZOOM_FOV = 15f;

    // How far before a wall the catch view stops, farther than the camera's near plane.
    private const float WALL_CLEARANCE = 0.2f;

    // How far in front of the player the Pro holds it: its volume meets the catch sphere of a player it chases there.
    private const float CATCH_REACH = 0.9f;

    [Editable]
    private PlayerBehaviour _player = null!;

    /// <summary>Position and rotation of the view of the catch.</summary>
    [Editable]
    private Transform _gameOverPosition = null!;

    /// <summary>What stands between the player and the catch viewpoint and so brings the camera nearer.</summary>
    [Editable]
    private LayerMask _obstacleLayer;

    [Editable]
    private Vector3 _highPosition;

    /// <summary>Euler degrees.</summary>
    [Editable]
    private Vector3 _highRotation;

    /// <summary>Seconds of the glide to the overview; the glide back takes half.</summary>
    [Editable]
    private float _moveDuration = 1f;

    [Editable]
    private int _landscapeFOV = 40;

    [Editable]
    private int _portraitFOV = 60;

    private Vector3 _initialCameraPosition;
    private Quaternion _initialCameraRotation;
    private float _initialFOV;
    private bool _isFollow = true;
    private Transform _target = null!;
    private Camera _camera = null!;

    // The screen size the field of view was chosen for.
    private int _screenWidth;
    private int _screenHeight;

    /// <summary>Follows the player again, at once with the start rotation and from the next physics step at the start offset.</summary>
    public void BackToInitialPosition()
    {
        StopMoves();
        _isFollow = true;
        Transform.Rotation = _initialCameraRotation;
    }

    /// <summary>Glides back to the player when <paramref name="follow"/>, to the overview otherwise.</summary>
    public void ToggleView(bool follow)
    {
        if (follow)
        {
            MoveToPlayer();
        }
        else
        {
            MoveAway();
        }
    }

    /// <summary>The landscape field of view on a screen wider than high, the portrait one otherwise (a square one too).</summary>
    public void CheckOpientation()
    {
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
        SetFOV(Screen.Width > Screen.Height ? 1 : 0);
    }

    /// <summary>The landscape field of view for 1, the portrait one for any other value.</summary>
    public void SetFOV(int boolean) => _camera.fieldOfView = boolean == 1 ? _landscapeFOV : _portraitFOV;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        CheckOpientation();
        _initialCameraPosition = Transform.Position - _player.Transform.Position;
        _initialCameraRotation = Transform.Rotation;
        _initialFOV = _camera.fieldOfView;
        Messenger.AddListener(GameEvents.win, PlayEndAnimation);
        Messenger.AddListener(GameEvents.gameOver, Zoom);
        _player.onGameOverEvent.Add(SetGameOverPosition);
        _target = _player.Transform;
    }

    protected override void OnDestroy()
    {
        // Torn down before its first frame, it never listened.
        if (_target == null)
        {
            return;
        }

        Messenger.RemoveListener(GameEvents.win, PlayEndAnimation);
        Messenger.RemoveListener(GameEvents.gameOver, Zoom);
    }

    protected override void OnFixedUpdate()
    {
        if (_isFollow)
        {
            Transform.Position = _target.Position + _initialCameraPosition;
        }
    }

    protected override void OnUpdate()
    {
        if (Screen.Width != _screenWidth || Screen.Height != _screenHeight)
        {
            OnScreenResized();
        }
    }

    /// <summary>
    /// A new window size (a resize, F11) picks the field of view again. A zoom stays as it is, and the
    /// unzoomed view that the catch returns to becomes the new orientation's.
    /// </summary>
    private void OnScreenResized()
    {
        var current = _camera.fieldOfView;
        var zoomed = current != _initialFOV;
        CheckOpientation();
        _initialFOV = _camera.fieldOfView;
        if (zoomed)
        {
            _camera.fieldOfView = current;
        }
    }

    private void Zoom()
    {
        _camera.fieldOfView = ZOOM_FOV;
        if (!_isFollow)
        {
            BackToInitialPosition();
        }
    }

    private void PlayEndAnimation() => Zoom();

    private void SetGameOverPosition()
    {
        // A glide still running would carry the camera away from the catch.
        StopMoves();
        _camera.fieldOfView = _initialFOV;
        _isFollow = false;

        // The viewpoint lies in the caught player's frame, to one side of the catch. A wall on that side
        // would stand between the camera and the catch, so the same view from the other side (mirrored
        // across the player's forward axis) is taken when its lines are the clearer. The lines run from
        // above the player and above the Pro in front of it, at the viewpoint's height: the height the
        // camera looks across from, so a camera brought nearer still looks down on the heads it shows.
        var forward = _target.TransformDirection(Vector3.UnitZ) with { Y = 0f };
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, forward);
        var position = _gameOverPosition.Position;
        var rotation = _gameOverPosition.Rotation;
        var offset = position - _target.Position;
        var overPlayer = _target.Position + (Vector3.UnitY * offset.Y);
        var overPro = overPlayer + (forward * CATCH_REACH);
        var clear = MathF.Min(ClearShare(overPlayer, position), ClearShare(overPro, position));
        if (clear < 1f)
        {
            var mirrored = position - (side * (2f * Vector3.Dot(offset, side)));
            var mirroredClear = MathF.Min(ClearShare(overPlayer, mirrored), ClearShare(overPro, mirrored));
            if (mirroredClear > clear + 0.01f)
            {
                position = mirrored;

                // The view reflected in the upright plane along the player's forward axis: in the frame
                // of that axis, the reflection flips the view's yaw and roll.
                var upright = Mathx.LookRotation(forward);
                var inFrame = Quaternion.Inverse(upright) * rotation;
                rotation = upright * new Quaternion(inFrame.X, -inFrame.Y, -inFrame.Z, inFrame.W);
            }

            position = StandBeforeObstacle(overPlayer, position);
        }

        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    /// <summary>The share of the line from <paramref name="from"/> to <paramref name="to"/> before its first obstacle.</summary>
    private float ClearShare(Vector3 from, Vector3 to)
    {
        var clear = ClearLength(from, to, out var length);
        return length > 0f ? clear / length : 1f;
    }

    /// <summary>
    /// <paramref name="to"/>, or when an obstacle stands on the line to it from <paramref name="from"/>,
    /// the point just before that obstacle, so that the camera's near plane does not cut into it.
    /// </summary>
    private Vector3 StandBeforeObstacle(Vector3 from, Vector3 to)
    {
        var clear = ClearLength(from, to, out var length);
        return clear < length ? from + ((to - from) / length * MathF.Max(clear - WALL_CLEARANCE, 0f)) : to;
    }

    /// <summary>How far the line from <paramref name="from"/> to <paramref name="to"/> (<paramref name="length"/> long) runs before its first obstacle.</summary>
    private float ClearLength(Vector3 from, Vector3 to, out float length)
    {
        length = Vector3.Distance(from, to);
        return length > 0f && Physics.Raycast(from, (to - from) / length, length, _obstacleLayer, out var hit) ? hit.Distance : length;
    }

    private void MoveAway()
    {
        StopMoves();
        _isFollow = false;
        Transform.TweenRotation(Mathx.Euler(_highRotation), _moveDuration);
        Transform.TweenPosition(_highPosition, _moveDuration);
    }

    private void MoveToPlayer()
    {
        if (_isFollow)
        {
            return;
        }

        StopMoves();
        StartRoutine(DynamicMove(_initialCameraPosition, () => _isFollow = true));
        Transform.TweenRotation(_initialCameraRotation, _moveDuration * 0.5f);
    }

    /// <summary>
    /// The glide back to a player who may be walking: whenever the player has moved, the glide is
    /// re-aimed at the new spot over the time that is left, so it always ends after half the move duration.
    /// </summary>
    private IEnumerator DynamicMove(Vector3 offset, Action onComplete)
    {
        var remaining = _moveDuration * 0.5f;
        var destination = _target.Position + offset;
        Action arrived = () =>
        {
            StopAllRoutines();
            onComplete();
        };
        var tween = Transform.TweenPosition(destination, remaining).OnComplete(arrived);
        while (true)
        {
            var current = _target.Position + offset;
            if (!Mathx.Approximately(current, destination))
            {
                destination = current;
                tween.Kill();
                remaining -= Time.DeltaTime;
                tween = Transform.TweenPosition(destination, remaining).SetEase(Ease.Linear).OnComplete(arrived);
            }

            yield return null;
        }
    }

    /// <summary>Ends the glides: the camera's tweens, without completing them, and this component's routines.</summary>
    private void StopMoves()
    {
        Tweens.Kill(SceneObject);
        StopAllRoutines();
    }
}
