/*
 * Exercises the camera rig's behaviour: following the player, gliding to and from the overview,
 * zooming, and framing the catch around walls. Each test builds its own CameraStage, triggers
 * something through it, lets simulated time pass and compares the rig's pose with Near. Time moves
 * only when a test asks for it through Steps, Frames, Advance or MovePlayer, so an assertion
 * straight after a trigger checks the immediate effect. The expected follow pose, s.Following, is
 * computed from the player's current position, so it shifts whenever the player does.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Tweening;
using static Tiptoe.Game.Tests.Screens.CameraStage;

namespace Tiptoe.Game.Tests.Screens;

public class CameraFollowTests
{
    [Fact]
    public void The_Camera_KeepsItsStartOffset_FromTheMovingPlayer_AndItsRotation()
    {
        using var s = new CameraStage();

        // MovePlayer runs a single step, so the camera has to arrive without any smoothing: (3, 0,
        // -2) plus the offset (0, 8, -7) gives (3, 8, -9).
        s.MovePlayer(new Vector3(3f, 0f, -2f));

        Near(s.Following, s.Position);
        Near(s.StartRotation, s.Rotation);
    }

    [Fact]
    public void Detection_ThenTheCatch_ZoomsWhileFollowing_ThenShowsTheCatchViewpoint_WithTheStartFieldOfView()
    {
        using var s = new CameraStage();
        // Read before the zoom overwrites it, since the catch has to bring this value back.
        var start = s.Camera.fieldOfView;

        // Detection and catch are separate signals: Detect broadcasts gameOver, which zooms but
        // must leave the following on, and Catch calls Suffocating on the player.
        s.Detect();
        s.MovePlayer(new Vector3(1f, 0f, 1f));
        Assert.Equal(15f, s.Camera.fieldOfView);
        Near(s.Following, s.Position);

        s.Catch();
        // Steps in which following, if it were still on, would pull the camera off the catch
        // viewpoint.
        s.World.Steps(5);

        Assert.Equal(start, s.Camera.fieldOfView);
        Near(CatchPoint, s.Position);
        Near(s.CatchView.Rotation, s.Rotation);
    }

    [Fact]
    public void An_ObstacleBetweenThePlayerAndTheViewpoint_BringsTheCameraJustBeforeIt_AtTheViewpointsHeight()
    {
        using var s = new CameraStage(obstacle: true);

        s.Catch();

        // The wall is a 1 x 4 x 1 box at (2, 2, 2): the line from (0, 3, 0) above the player to (4, 3, 4)
        // meets its corner (1.5, 3, 1.5) after 2.12; the camera stands 0.2 before it.
        var along = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        // In numbers: 2.12 - 0.2 = 1.92 along the diagonal, which is about (1.36, 3, 1.36). The
        // direction has no y part, so the height stays at the viewpoint's 3.
        Near(new Vector3(0f, 3f, 0f) + along * (MathF.Sqrt(4.5f) - 0.2f), s.Position, 0.02f);
        Near(s.CatchView.Rotation, s.Rotation);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-35f)]
    public void A_WallOnTheViewpointsSide_ShowsTheCatchFromTheOtherSide_Mirrored(float turn)
    {
        // The wall spans x 1.4 to 1.6 and z -1.05 to 1.95, between the pair at x = 0 and the
        // viewpoint at x = 3. It is a child of the turned object, so it turns with the pair; the
        // 90 and -35 degree cases fail if the mirroring uses world axes.
        using var s = CameraStage.SideOn("""{ "name": "Wall", "layer": "Obstacle", "position": [1.5, 2, 0.45], "components": [ { "type": "BoxCollider", "size": [0.2, 4, 3] } ] }""", turn);

        s.CatchFromTheSide();

        // From the other side, it looks across the two the other way (towards +x, as laid out).
        Near(s.Turned(new Vector3(-SideView.X, SideView.Y, SideView.Z)), s.Position);
        // Mirroring keeps the pitch of 15 and flips the yaw from -90 to 90. The stage's turn is
        // multiplied on the left, so it applies after the mirrored rotation.
        Near(s.Turn * Mathx.Euler(SideViewRotation.X, -SideViewRotation.Y, 0f), s.Rotation);
    }

    /// <summary>
    /// At x = 1.5 the line to the Pro passes z = 0.675, inside the wall's 0.55 to 0.95, while the
    /// line to the player passes z = 0.225, outside it. Checking the player alone would keep the
    /// original side.
    /// </summary>
    [Fact]
    public void A_WallThatHidesOnlyThePro_TurnsTheViewToo()
    {
        // A narrow wall on the line from the viewpoint to the Pro, clear of the line to the player: the
        // catch would show only half of itself.
        using var s = CameraStage.SideOn("""{ "name": "Wall", "layer": "Obstacle", "position": [1.5, 2, 0.75], "components": [ { "type": "BoxCollider", "size": [0.2, 4, 0.4] } ] }""");

        s.CatchFromTheSide();

        Near(new Vector3(-SideView.X, SideView.Y, SideView.Z), s.Position);
    }

    [Fact]
    public void Walls_OnBothSides_TakeTheClearerSide_AndStandJustBeforeItsWall()
    {
        // The near wall's face is at x = 1.4 and the far wall's at x = -2.4, so the mirrored side
        // offers more room although neither is free.
        using var s = CameraStage.SideOn("""
            { "name": "Near", "layer": "Obstacle", "position": [1.5, 2, 0.45], "components": [ { "type": "BoxCollider", "size": [0.2, 4, 3] } ] },
            { "name": "Far", "layer": "Obstacle", "position": [-2.5, 2, 0.45], "components": [ { "type": "BoxCollider", "size": [0.2, 4, 3] } ] }
            """);

        s.CatchFromTheSide();

        // From (0, 1.8, 0) above the player towards the mirrored viewpoint (-3, 1.8, 0.45), the far wall's
        // face x = -2.4 is met after 2.4 / cos; the camera stands 0.2 before it.
        var way = Vector3.Normalize(new Vector3(-3f, 0f, 0.45f));
        // The x part of way is about -0.989, hence the minus sign: 2.4 / 0.989 - 0.2 is about
        // 2.23, which puts the camera near (-2.20, 1.8, 0.33).
        Near(new Vector3(0f, 1.8f, 0f) + way * ((2.4f / -way.X) - 0.2f), s.Position);
        Near(Mathx.Euler(SideViewRotation.X, -SideViewRotation.Y, 0f), s.Rotation);
    }

    [Fact]
    public void Revive_FollowsAgain_FromTheNextStep_WithTheStartRotation()
    {
        using var s = new CameraStage();
        s.Catch();

        // The rotation is back at once, before any step runs; the position follows with the step
        // inside MovePlayer.
        s.Follow.BackToInitialPosition();
        Near(s.StartRotation, s.Rotation);
        s.MovePlayer(new Vector3(-2f, 0f, 3f));

        Near(s.Following, s.Position);
    }

    [Fact]
    public void The_Overview_GlidesThereInTheMoveDuration_AndStaysWhileThePlayerMoves()
    {
        using var s = new CameraStage();

        // ToggleView(false) heads for the overview and ToggleView(true) for the player. The
        // halfway check rules out a jump, and the extra 0.05 s leaves room for frame rounding at
        // the end.
        s.Follow.ToggleView(false);
        s.World.Advance(MoveDuration * 0.5f);
        Assert.True(Vector3.Distance(High, s.Position) > 0.5f);
        s.World.Advance(MoveDuration * 0.5f + 0.05f);
        s.MovePlayer(new Vector3(5f, 0f, 5f));

        Near(High, s.Position);
        Near(Mathx.Euler(HighRotation), s.Rotation);
    }

    [Fact]
    public void Back_ToThePlayer_WhileFollowing_ChangesNothing()
    {
        using var s = new CameraStage();

        s.Follow.ToggleView(true);

        // No tween on the rig means the call was ignored, rather than starting a glide that ends
        // where it began.
        Assert.Equal(0, Tweens.CountOn(s.Rig));
        s.MovePlayer(new Vector3(1f, 0f, 1f));
        Near(s.Following, s.Position);
        Near(s.StartRotation, s.Rotation);
    }

    [Fact]
    public void Back_ToAStillPlayer_TakesHalfTheMoveDuration_ThenFollowsAgain()
    {
        using var s = new CameraStage();
        s.RestInTheOverview();

        s.Follow.ToggleView(true);
        // The glide back lasts 0.5 s: at 0.45 s the camera must still be short of the player, and
        // at 0.55 s it must have arrived.
        s.World.Advance(MoveDuration * 0.5f - 0.05f);
        Assert.True(Vector3.Distance(s.Following, s.Position) > 0.01f);
        s.World.Advance(0.1f);
        Near(s.Following, s.Position);
        Near(s.StartRotation, s.Rotation);

        s.MovePlayer(new Vector3(2f, 0f, 0f));
        Near(s.Following, s.Position);
    }

    [Fact]
    public void Back_ToAWalkingPlayer_ReAimsAtIt_AndArrivesAboutHalfTheMoveDurationLater()
    {
        using var s = new CameraStage();
        s.RestInTheOverview();

        s.Follow.ToggleView(true);
        // Holding D walks the player towards +x during the glide, so the end point moves and a
        // target fixed at the start would miss.
        s.World.Hold(Key.D);
        s.World.Advance(MoveDuration * 0.5f - 0.05f);
        Assert.True(Vector3.Distance(s.Following, s.Position) > 0.05f, "still on the way");

        // Only the frames in which the player moved count against the glide's time, and at 60 frames
        // a second with physics at 50 steps some frames see no move: a few frames more.
        s.World.Advance(0.15f);
        Assert.True(s.Player.Transform.Position.X > 1f, "the player walked");
        s.World.Steps(1);

        // Following a walking player: the camera is placed before the step moves the player.
        Near(s.Following, s.Position, 0.1f);
        s.World.Hold();
    }

    [Fact]
    public void The_Overview_DuringTheGlideBack_HeadsForTheOverview_AndBackDuringTheGlideThere_HeadsBack()
    {
        using var s = new CameraStage();
        s.RestInTheOverview();
        s.Follow.ToggleView(true);
        // Interrupts the 0.5 s glide back partway. The new glide to the overview gets a full move
        // duration from wherever the camera is.
        s.World.Advance(0.2f);

        s.Follow.ToggleView(false);
        s.World.Advance(MoveDuration + 0.05f);
        Near(High, s.Position);

        // Two more reversals, each 0.2 s into a glide. The last request has to win, so a replaced
        // glide must not go on moving the rig.
        s.Follow.ToggleView(true);
        s.World.Advance(0.2f);
        s.Follow.ToggleView(false);
        s.World.Advance(0.2f);
        s.Follow.ToggleView(true);
        s.World.Advance(MoveDuration * 0.5f + 0.05f);
        Near(s.Following, s.Position);
    }

    [Fact]
    public void A_CatchDuringAGlide_EndsTheGlide_SoTheCameraStaysOnTheCatch()
    {
        using var s = new CameraStage();
        s.Follow.ToggleView(false);
        s.World.Advance(0.3f);

        s.Catch();
        // The interrupted glide had 0.7 s left, so waiting 1.5 s would show it if it still carried
        // the camera to the overview.
        s.World.Advance(MoveDuration + 0.5f);

        Near(CatchPoint, s.Position);
        Near(s.CatchView.Rotation, s.Rotation);
    }

    [Fact]
    public void A_CatchDuringTheGlideBack_EndsIt_AndTheCameraDoesNotStartFollowing()
    {
        using var s = new CameraStage();
        s.RestInTheOverview();
        s.Follow.ToggleView(true);
        s.World.Advance(0.1f);

        s.Catch();
        // Runs past the moment the glide back would have ended. If its ending still switched
        // following on, the player's move below would drag the camera away.
        s.World.Advance(MoveDuration);
        s.MovePlayer(new Vector3(3f, 0f, 0f));

        Near(CatchPoint, s.Position);
    }

    [Fact]
    public void Winning_InTheOverview_FollowsAgain_AndZooms()
    {
        using var s = new CameraStage();
        s.Follow.ToggleView(false);
        s.World.Advance(0.4f);

        s.Win();
        s.World.Advance(MoveDuration);
        s.MovePlayer(new Vector3(1f, 0f, 2f));

        Assert.Equal(15f, s.Camera.fieldOfView);
        Near(s.Following, s.Position);
        Near(s.StartRotation, s.Rotation);
    }

    /// <summary>
    /// The square 1080 x 1080 screen gets the portrait value, so equal sides do not count as
    /// landscape.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 40f)]
    [InlineData(1280, 720, 40f)]
    [InlineData(1080, 1920, 62f)]
    [InlineData(1080, 1080, 62f)]
    public void The_FieldOfView_SuitsTheScreensOrientation_FromTheStart(int width, int height, float fov)
    {
        using var s = new CameraStage(width: width, height: height);

        Assert.Equal(fov, s.Camera.fieldOfView);
    }

    [Theory]
    [InlineData(1, 40f)]
    [InlineData(0, 62f)]
    [InlineData(2, 62f)]
    public void SetFOV_IsLandscapeForOne_AndPortraitForAnythingElse(int value, float fov)
    {
        using var s = new CameraStage();

        s.Follow.SetFOV(value);

        Assert.Equal(fov, s.Camera.fieldOfView);
    }

    [Fact]
    public void A_Resize_ChoosesTheFieldOfViewAgain_KeepsAZoom_AndTheCatchUsesTheNewOne()
    {
        using var s = new CameraStage();
        // The new size is picked up in a frame, so one is run before looking.
        Screen.SetSize(720, 1280);
        s.World.Frames(1);
        Assert.Equal(62f, s.Camera.fieldOfView);

        s.Detect();
        // Turning to landscape during the zoom must leave 15 in place yet be remembered: the catch
        // then ends the zoom at 40, not at the 62 in force when it began.
        Screen.SetSize(1920, 1080);
        s.World.Frames(1);
        Assert.Equal(15f, s.Camera.fieldOfView);

        s.Catch();
        Assert.Equal(40f, s.Camera.fieldOfView);
    }
}
