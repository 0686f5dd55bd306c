using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;

/// <summary>
/// A set prank waiting for the Pro: its object is switched on by the prank place, and when the Pro walks
/// into it on the way to one of <see cref="InteractionObjects"/> it plays its cutscene once, tells its
/// listeners, and switches itself off.
/// </summary>
public class Prank : Behaviour
{
    private readonly CallbackList _onCutsceneFinishEvent = new();

    [Editable]
    private SequenceDirector? _cutsceneDirector;

    [Editable]
    private InteractionObject[] _interactionObjects = Array.Empty<InteractionObject>();

    [Editable]
    private DisabledObject[] _disabledObjects = Array.Empty<DisabledObject>();

    [Editable]
    private Room[] _cutsceneRooms = Array.Empty<Room>();

    [Editable]
    private CutSceneSaver? _cutSceneSaver;

    private Collider? _trigger;

    private bool _finishSubscribed;

    /// <summary>Raised when the cutscene has stopped, while the prank object is still active.</summary>
    public event Action OnCutsceneFinishEvent
    {
        add => _onCutsceneFinishEvent.Add(value);
        remove => _onCutsceneFinishEvent.Remove(value);
    }

    /// <summary>The objects this prank is set on: the Pro sets it off only on its way to one of them.</summary>
    public InteractionObject[] InteractionObjects => _interactionObjects;

    /// <summary>Called by the Pro when it walks into the prank.</summary>
    public void StartCutScene()
    {
        if (_cutsceneRooms.Length > 0)
        {
            _cutSceneSaver!.SavePlayer(_cutsceneRooms);
        }

        // Looked up here too: a prank set and walked into within one frame is touched before its start.
        _trigger ??= GetComponent<Collider>();
        _trigger.Enabled = false;

        // Listen before playing: events keyed at 0 happen inside Play, and one that stops the director
        // there would end the cutscene before a listener added afterwards could hear it.
        if (!_finishSubscribed)
        {
            _finishSubscribed = true;
            _cutsceneDirector!.Stopped.Add(Finish);
        }

        _cutsceneDirector!.Play();
    }

    protected override void OnEnable()
    {
        foreach (var d in _disabledObjects)
        {
            d._object?.SetActive(false);
        }
    }

    protected override void OnStart() => _trigger = GetComponent<Collider>();

    protected override void OnDisable()
    {
        foreach (var d in _disabledObjects)
        {
            if (d._enableAfterPrank)
            {
                d._object?.SetActive(true);
            }
        }
    }

    private void Finish()
    {
        _onCutsceneFinishEvent.Invoke();
        SceneObject.SetActive(false);
    }

    /// <summary>An object hidden while the prank is set (the chair that the glued one replaces, say).</summary>
    public class DisabledObject
    {
        public SceneObject? _object;

        public bool _enableAfterPrank;
    }
}
