/*
 * Drives the player through pranks, detection, catch, revive and win, and checks what each leaves
 * behind in its movement, animator, sounds and facing. A PlayerStage puts the player into a fresh
 * world, and the tests then call the behaviour directly or broadcast a game event, mostly reading
 * the outcome without running a frame. The central rule is who may give movement back: the end of
 * a prank frees the player, unless a detection or the win has locked it meanwhile. A detection is
 * undone by EnableMovement, while the win dance is final.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Player;

/// <summary>The player's states, its reactions to the Pro and to the won level, and the locks on its movement.</summary>
public class PlayerBehaviourTests
{
    /// <summary>
    /// A yaw of 180 degrees turns the forward axis from +Z to -Z, the direction taken for reactions
    /// and the dance.
    /// </summary>
    private static readonly Quaternion FacingMinusZ = Mathx.Euler(0f, 180f, 0f);

    /// <summary>
    /// Compares by angle with a small tolerance, so rounding in the rotation does not fail a test.
    /// </summary>
    private static bool Faces(PlayerStage s, Quaternion rotation) => Mathx.AngleBetween(s.PlayerObject.Transform.Rotation, rotation) < 0.5f;

    [Fact]
    public void AtStart_ThePlayerIsIdle_Visible_WithItsCatchSphereOff()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);

        Assert.True(s.Animator.GetBool("Idle"));
        Assert.False(s.Behaviour.IsHidden);
        Assert.False(s.CatchSphere.Enabled);
        Assert.True(s.Movement.Enabled);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void APrankWithAnItem_HoldsThePlayer_FiresItsAnimation_AndLoopsTheSetPrankSound()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);

        s.Behaviour.GoIntoPrankState("PrankGlue", true, true);

        Assert.False(s.Movement.Enabled);
        Assert.False(s.Animator.GetBool("Idle"));
        Assert.True(s.Animator.GetBool("PrankGlue"));
        Assert.Equal(1, s.Playing(s.Clips.setPrank));

        // Going idle is what ends a prank: it stops the loop, plays the success reaction and gives
        // movement back.
        s.Behaviour.GoIntoIdleState();
        Assert.True(s.Movement.Enabled);
        Assert.True(s.Animator.GetBool("SuccesPrank"));
        Assert.Equal(1, s.Playing(s.Clips.evilLaugh));
        Assert.Equal(0, s.Playing(s.Clips.setPrank));
        Assert.True(Faces(s, FacingMinusZ));
        Assert.True(s.Animator.GetBool("Idle"));
    }

    [Fact]
    public void APrankWithoutAnItem_EndsIdleAtOnce_WithTheFailureReaction_Free_AndFacingMinusZ()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);
        // Starts turned away from both the default and the expected direction, so the final facing
        // check proves a real turn.
        s.PlayerObject.Transform.Rotation = Mathx.Euler(0f, 40f, 0f);

        // No call to GoIntoIdleState follows: without an item the prank state has to leave by
        // itself, before its animation or sound begins.
        s.Behaviour.GoIntoPrankState("PrankGlue", false, false);

        Assert.True(s.Animator.GetBool("Idle"));
        Assert.True(s.Animator.GetBool("FailPrank"));
        Assert.False(s.Animator.GetBool("PrankGlue"));
        Assert.Equal(1, s.Playing(s.Clips.nono));
        Assert.Equal(0, s.Playing(s.Clips.setPrank));
        Assert.True(s.Movement.Enabled);
        Assert.True(Faces(s, FacingMinusZ));
    }

    [Fact]
    public void Detection_FreezesThePlayer_TurnsItToTheLook_SwitchesTheCatchSphereOn_AndBroadcastsGameOver()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);
        var eye = s.Point("Eye", new Vector3(3f, 0f, 0f));
        var heard = new List<string>();
        // Both listeners record a state at the moment they are called, which fixes the order
        // inside OnDetection and not just its end result.
        s.Behaviour.onDetection.Add(() => heard.Add("detection " + s.Movement.Enabled));
        Messenger.AddListener(GameEvents.gameOver, () => heard.Add("gameOver " + s.CatchSphere.Enabled));

        s.Behaviour.OnDetection(eye);

        // Movement is still on when onDetection is raised, and the catch sphere is already on when
        // gameOver goes out. Listeners may depend on either.
        Assert.Equal(new[] { "detection True", "gameOver True" }, heard);
        Assert.False(s.Movement.Enabled);
        Assert.True(s.Animator.GetBool("Fear"));
        // The eye lies towards +X, which is a yaw of 90 degrees.
        Assert.True(Faces(s, Mathx.Euler(0f, 90f, 0f)));
        Assert.Equal(Vector3.Zero, s.Body.Velocity);
        Assert.Equal(1, s.Playing(s.Clips.fearScream));
    }

    [Fact]
    public void DetectionInALevelWithoutListenersOfGameOver_DoesNotThrow()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);
        var eye = s.Point("Eye", new Vector3(0f, 0f, 3f));

        // Nothing has subscribed to gameOver here, so the broadcast must accept having no
        // listeners.
        s.Behaviour.OnDetection(eye);

        Assert.True(s.CatchSphere.Enabled);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void DetectionDuringAPrank_EndsItWithItsOwnReaction_ThenFear_AndKeepsThePlayerHeld()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);
        var eye = s.Point("Eye", new Vector3(0f, 0f, 3f));
        s.Behaviour.GoIntoPrankState("PrankBanana", true, true);

        s.Behaviour.OnDetection(eye);

        Assert.True(s.Animator.GetBool("SuccesPrank"));
        Assert.True(s.Animator.GetBool("Fear"));
        // One laugh from the prank's own ending, one scream from the detection, and the prank loop
        // silenced. Ending the prank would normally free the player, so the hold has to survive
        // that step.
        Assert.Equal((1, 1, 0), (s.Playing(s.Clips.evilLaugh), s.Playing(s.Clips.fearScream), s.Playing(s.Clips.setPrank)));
        Assert.False(s.Movement.Enabled);
        Assert.True(s.Animator.GetBool("Idle"));
    }

    /// <summary>
    /// Each name selects a branch in the test below; anything other than "detection" would take the
    /// win branch.
    /// </summary>
    public static TheoryData<string> Locks => new() { "detection", "dance" };

    [Theory]
    [MemberData(nameof(Locks))]
    public void APrankEndingAfterALock_DoesNotFreeThePlayer(string lockedBy)
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);
        var eye = s.Point("Eye", new Vector3(0f, 0f, 3f));
        s.Behaviour.GoIntoPrankState("PrankBanana", true, true);

        // The lock arrives while the prank state is still current (a detection ends it itself, so it
        // is entered again; the dance leaves it current).
        if (lockedBy == "detection")
        {
            s.Behaviour.OnDetection(eye);
            s.Behaviour.GoIntoPrankState("PrankBanana", false, true);
        }
        else
        {
            Messenger.Broadcast(GameEvents.win);
        }

        // Leaving the prank state normally enables movement; here the earlier lock has to win, or
        // a caught or dancing player could walk away.
        s.Behaviour.GoIntoIdleState();

        Assert.False(s.Movement.Enabled);
    }

    [Fact]
    public void TheReviveFreesADetectedPlayer_AndSwitchesTheCatchSphereOff()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);
        var eye = s.Point("Eye", new Vector3(0f, 0f, 3f));
        s.Behaviour.OnDetection(eye);

        // Has to clear the detection's lock as well as switch movement on, otherwise the prank
        // played below would end with the player still held.
        s.Behaviour.EnableMovement();
        Assert.True(s.Movement.Enabled);
        Assert.False(s.CatchSphere.Enabled);

        // Freed, a prank's end frees it again as it should.
        s.Behaviour.GoIntoPrankState("PrankBanana", true, true);
        s.Behaviour.GoIntoIdleState();
        Assert.True(s.Movement.Enabled);
    }

    [Fact]
    public void TheCatch_TurnsThePlayerToThePro_Suffocates_AndRaisesGameOver_AndTheReviveEndsTheSuffocation()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);
        var pro = s.Point("Pro", new Vector3(-2f, 0f, 0f));
        var caught = 0;
        s.Behaviour.onGameOverEvent.Add(() => caught++);

        s.Behaviour.Suffocating(pro);
        // The Pro stands towards -X, so the player turns to a yaw of -90 degrees.
        Assert.True(Faces(s, Mathx.Euler(0f, -90f, 0f)));
        Assert.True(s.Animator.GetBool("Suffocating"));
        Assert.Equal(1, caught);

        s.Behaviour.Unsuffocating();
        Assert.False(s.Animator.GetBool("Suffocating"));
    }

    [Fact]
    public void WinningWhileHidden_ShowsThePlayerOnItsOwnLayer_AndItDancesFacingMinusZ_ForGood()
    {
        using var w = new TestWorld();
        // Begins outside the wardrobe's volume and is then put into it, so that the player really
        // enters the hiding place.
        var s = new PlayerStage(w, new Vector3(0f, 0f, -3f));
        s.Volume("Wardrobe", "HidePlace", Vector3.Zero, new Vector3(1f, 2f, 1f));
        s.Put(Vector3.Zero);
        var heard = new List<bool>();
        // Subscribed only after the player has gone in, so the list holds just the single false
        // that the win causes.
        s.Behaviour.onHiddenEvent.Add(heard.Add);

        Messenger.Broadcast(GameEvents.win);

        Assert.Equal(new[] { false }, heard);
        Assert.False(s.Behaviour.IsHidden);
        Assert.Equal("Player", LayerTable.Current.LayerToName(s.PlayerObject.Layer));
        Assert.True(s.Animator.GetBool("Dance"));
        Assert.True(Faces(s, FacingMinusZ));
        Assert.False(s.Movement.Enabled);

        // Leaving the wardrobe after the dance changes nothing more.
        s.Put(new Vector3(0f, 0f, -3f));
        Assert.False(s.Behaviour.IsHidden);
        Assert.False(s.Movement.Enabled);
    }

    [Fact]
    public void TakingAnItem_FiresTheTakeAnimation()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);
        var banana = s.Item("banana", Vector3.Zero);
        // ShowButton gives the button its item, so it has to come before AddItem.
        w.Scene.FindPath("/UI/TakeButton")!.GetComponent<TakeButton>().ShowButton(banana);

        w.Scene.FindPath("/UI/TakeButton")!.GetComponent<TakeButton>().AddItem();

        Assert.True(s.Animator.GetBool("Take"));
    }

    [Fact]
    public void TheAnimatorOfThePrefab_FollowsTheStatesThePlayerAsksFor()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);

        s.Behaviour.GoIntoPrankState("PrankSpider", true, true);
        // Unlike the tests that read animator parameters, this one needs frames, since the current
        // state changes only as the animator is updated. The state's name differs from the
        // parameter's: PrankSpider leads to PrankReach.
        w.Frames(30);
        Assert.Equal("PrankReach", s.Animator.CurrentStateName);

        s.Behaviour.GoIntoIdleState();
        w.Frames(30);
        Assert.Equal("Cheer", s.Animator.CurrentStateName);
    }

    [Fact]
    public void APlayerSwitchedOffBeforeItsFirstFrame_AndThenTornDown_ReportsNothing()
    {
        using var w = new TestWorld();
        var player = w.Build("""{ "prefab": "prefabs/player", "name": "Player" }""");
        // Switched off before any step has run, so the teardown meets a player that never had a
        // first frame. The step after Destroy lets errors from that frame reach the log too.
        player.SetActive(false);
        w.Steps(1);
        player.Destroy();
        w.Steps(1);

        Assert.Empty(w.Errors);
    }
}
