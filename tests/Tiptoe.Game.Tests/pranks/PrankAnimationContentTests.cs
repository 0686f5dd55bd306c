/*
 * Checks, for each scene of the build list and the prank test room, that the animation ids of its
 * prank places fit the player's animator controller. Each scene is loaded into its own world, and
 * its places and player are collected, inactive ones included. An id has to be a trigger parameter
 * that leads from any state into exactly one state whose name starts with Prank.
 */
using Tiptoe.Engine.Animation;

namespace Tiptoe.Game.Tests.Pranks;

/// <summary>Every prank place of the content names a prank animation that the player's animator can play.</summary>
public class PrankAnimationContentTests
{
    [Fact]
    public void EachPrankPlacesAnimation_InEveryLevelAndThePrankRoom_IsATriggerOfThePlayersAnimator_IntoAPrankPose()
    {
        // This world serves only to read the build list; the prank room is appended by hand.
        using var content = new TestWorld();
        var scenes = content.Content.ReadBuildList().Select(e => e.Path).Append("scenes/prank-test").ToList();
        var checkedIds = new List<string>();
        foreach (var scene in scenes)
        {
            using var w = new TestWorld();
            var loaded = w.LoadScene(scene);
            var places = loaded.Roots.SelectMany(r => r.GetComponentsInChildren<PrankPlace>(includeInactive: true)).ToList();
            if (places.Count == 0)
            {
                continue;
            }

            // Exactly one player is required, as otherwise it would be unclear whose animator has
            // to know the ids.
            var player = Assert.Single(loaded.Roots.SelectMany(r => r.GetComponentsInChildren<PlayerBehaviour>(includeInactive: true)));
            var controller = player.GetComponent<Animator>().controller!;
            // A place with an empty id asks for no animation and is passed over.
            foreach (var id in places.Select(p => p.AnimationId).Where(id => id.Length > 0))
            {
                Assert.Contains(controller.parameters, p => p.name == id && p.type == AnimatorParameterType.Trigger);
                var into = controller.anyStateTransitions.Where(t => t.conditions.Any(c => c.parameter == id)).Select(t => t.to).ToList();
                // With no transition the trigger would do nothing, and with several the pose would
                // be ambiguous.
                Assert.True(into.Count == 1, $"{scene}: the trigger {id} leads into {into.Count} states");
                Assert.Contains(controller.states, s => s.name == into[0] && s.name.StartsWith("Prank", StringComparison.Ordinal));
                checkedIds.Add(scene + " " + id);
            }
        }

        // The first house and the prank room have two places each.
        Assert.True(checkedIds.Count >= 4, string.Join(", ", checkedIds));
    }
}
