/*
 * Checks a marker that floats above the player while they hide. The helper builds a canvas in the
 * stage's world, with the mark as an inactive child, and the test raises the player's hidden event
 * by hand instead of hiding them through play. The expected place is computed from the stage's own
 * camera, so it holds wherever the player stands. A frame is run after each move, before positions
 * are compared.
 */
using System.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Screens;

public class HideMarkerTests
{
    private static (HideMarker Marker, SceneObject Graphic) Marker(CameraStage s)
    {
        var ui = s.World.Build("""
            {
              "name": "Overlay", "components": [ { "type": "Canvas" } ],
              "children": [
                {
                  "name": "HideMarker", "components": [ { "type": "RectTransform", "sizeDelta": [40, 40] }, { "type": "HideMarker", "_player": "/Player:PlayerBehaviour", "_marker": "/Overlay/HideMarker/Mark" } ],
                  "children": [ { "name": "Mark", "active": false, "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ]
                }
              ]
            }
            """);
        s.World.Frames(1);
        return (ui.Find("HideMarker")!.GetComponent<HideMarker>(), ui.Find("HideMarker/Mark")!);
    }

    [Fact]
    public void WhileThePlayerHides_TheMarkShowsFiftyPixelsAboveThem_AndFollows_AndGoesWhenTheyComeOut()
    {
        using var s = new CameraStage();
        var (marker, mark) = Marker(s);
        var rect = marker.GetComponent<RectTransform>();
        // Kept for the last assertion: the marker must stay where it last followed the player, not
        // return here.
        var parked = rect.ScreenPosition;

        s.Player.onHiddenEvent.Invoke(true);
        s.World.Frames(1);
        Assert.True(mark.ActiveSelf);
        var p = s.Camera.WorldToScreenPoint(s.Player.Transform.Position);
        Assert.Equal(new Vector2(p.X, p.Y + 50f), rect.ScreenPosition);

        // A second "hidden" keeps it shown and following.
        s.Player.onHiddenEvent.Invoke(true);
        s.Player.Transform.Position += new Vector3(1f, 0f, 0f);
        s.World.Frames(1);
        p = s.Camera.WorldToScreenPoint(s.Player.Transform.Position);
        Assert.True(mark.ActiveSelf);
        Assert.Equal(p.X, rect.ScreenPosition.X, 0.5f);

        s.Player.onHiddenEvent.Invoke(false);
        // Read before the player moves two units, so equality afterwards proves that the following
        // has stopped.
        var left = rect.ScreenPosition;
        s.Player.Transform.Position += new Vector3(2f, 0f, 0f);
        s.World.Frames(1);
        Assert.False(mark.ActiveSelf);
        Assert.Equal(left, rect.ScreenPosition);
        Assert.NotEqual(parked, left);
    }
}
