using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>The mark on the screen above the player while the player hides, so the player is not lost behind the furniture.</summary>
public class HideMarker : Behaviour
{
    private const float ABOVE_PLAYER_PIXELS = 50f;

    [Editable]
    private PlayerBehaviour _player = null!;

    [Editable]
    private SceneObject _marker = null!;

    private Camera _camera = null!;
    private bool _follow;
    private RectTransform _rect = null!;

    /// <summary>Whether the mark follows the player now.</summary>
    public bool IsFollowing => _follow;

    public void ToggleMarker(bool active)
    {
        _follow = active;
        _marker.SetActive(active);
    }

    protected override void OnStart()
    {
        _camera = Camera.Main!;
        _rect = GetComponent<RectTransform>();
        _player.onHiddenEvent.Add(ToggleMarker);
    }

    protected override void OnUpdate()
    {
        if (!_follow)
        {
            return;
        }

        var p = _camera.WorldToScreenPoint(_player.Transform.Position);
        _rect.ScreenPosition = new Vector2(p.X, p.Y + ABOVE_PLAYER_PIXELS);
    }
}
