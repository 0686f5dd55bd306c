using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tweening;
using Tiptoe.Engine.UI;

/// <summary>
/// Full-screen panels that slide: the shown one rises out of view, the chosen one drops in. The other
/// panels wait inactive in the scene.
/// </summary>
/// <remarks>
/// The slides run in real time so that panels inside the pause screen, where game time stands still,
/// move too. A change asked for while one is still sliding finishes that one at once first, so quick
/// keys never leave two panels half-way.
/// </remarks>
public class LayoutChanger : Behaviour
{
    private const float OUT_OF_VIEW = 2000f;
    private const float DROP_IN_SECONDS = 0.5f;
    private const float SLIDE_SECONDS = 0.2f;

    [Editable]
    private RectTransform[] _layouts = Array.Empty<RectTransform>();

    private int _currentLayout;
    private TweenSequence? _change;

    /// <summary>The index of the panel shown (or being shown).</summary>
    public int CurrentLayout => _currentLayout;

    public void ChangeLayout(int index)
    {
        if (_change is { IsActive: true })
        {
            _change.Complete();
        }

        var next = _layouts[index];
        next.anchoredPosition = new Vector2(0f, OUT_OF_VIEW);
        next.SceneObject.SetActive(true);
        _change = Tweens.Sequence()
            .Append(Tweens.AnchoredHeight(_layouts[_currentLayout], OUT_OF_VIEW, SLIDE_SECONDS).SetEase(Ease.Linear))
            .Append(Tweens.AnchoredHeight(next, 0f, SLIDE_SECONDS).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                // Choosing the panel already shown slides it out and back in; it must stay, or the
                // screen would be left empty.
                if (_currentLayout != index)
                {
                    _layouts[_currentLayout].SceneObject.SetActive(false);
                }

                _currentLayout = index;
            })
            .SetUnscaled()
            .SetLink(SceneObject);
    }

    protected override void OnStart()
    {
        _currentLayout = 0;
        var first = _layouts[0];
        first.anchoredPosition = new Vector2(0f, OUT_OF_VIEW);
        Tweens.AnchoredHeight(first, 0f, DROP_IN_SECONDS).SetUnscaled().SetLink(SceneObject);
    }
}
