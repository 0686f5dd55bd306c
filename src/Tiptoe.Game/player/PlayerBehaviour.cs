using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

#pragma warning disable CS0169, CS0414 // filled in with the behaviour

/// <summary>The player character's controller.</summary>
public class PlayerBehaviour : BaseStateMachine
{
    public readonly CallbackList onGameOverEvent = new();
    public readonly CallbackList<bool> onHiddenEvent = new();
    public readonly CallbackList<PrankPlace> onPrankPlaceEnter = new();
    public readonly CallbackList onPrankPlaceExit = new();
    public readonly CallbackList onDetection = new();

    [Editable]
    private TakeButton _takeButton = null!;

    private IdleState _idleState = null!;
    public PrankState _prankState = null!;
    private SphereCollider _sphereCollider = null!;
    private BodyMesh _bodyMesh = null!;
    private CapsuleCollider _collider = null!;
    private bool _isStartMoving;
    private bool _isFinishMoving;

    public PlayerMovement PlayerMovement { get; private set; } = null!;

    public bool IsHidden { get; private set; }

    public void GoIntoPrankState(string animationId, bool succes, bool hasAnyItem = true)
    {
    }

    public void GoIntoIdleState()
    {
    }

    public void OnDetection(SceneObject lookPoint)
    {
    }

    public void Suffocating(SceneObject lookPoint)
    {
    }

    public void Unsuffocating()
    {
    }

    public void EnableMovement()
    {
    }
}
