/*
 * Follows the player's high-contrast setting through a real level to the Pro's cone: its material
 * gets stripes and two line renderers trace its rim. StartHouse loads the level and hands out the
 * view, the HighContrastCone and the outlines. AssertOutlineOnRim then compares the outlines with
 * the mesh of the same frame. One test sets the switch before the level starts, the other flips it
 * while the level runs and gives it one frame to take effect.
 */
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Game.Tests.Flows;

namespace Tiptoe.Game.Tests.Pro;

/// <summary>The Pro's cone in the first house, with the player's high-contrast switch on and off.</summary>
public class HighContrastConeTests
{
    private static (FieldOfView View, HighContrastCone Contrast, LineRenderer[] Outlines) StartHouse(TestWorld w)
    {
        LevelPlanTests.StartLevel(w, LevelPlanTests.BuildIndexOf(w.Content, "scenes/house1"));
        w.Frames(2);
        var pro = SceneManager.FindObjectOfType<ProBehaviour>()!.SceneObject;
        // The outlines are inactive while the switch is off, so a search without inactive objects
        // would come back empty in the live test.
        return (pro.GetComponent<FieldOfView>(), pro.GetComponent<HighContrastCone>(), pro.GetComponentsInChildren<LineRenderer>(includeInactive: true).ToArray());
    }

    /// <summary>Whether every outline runs along the cone's rim as drawn this frame: each vertex of the fan but its centre.</summary>
    private static void AssertOutlineOnRim(FieldOfView view, LineRenderer[] outlines)
    {
        var rim = view.ViewMesh.Vertices[1..].ToArray();
        // An empty rim would equal an empty outline, so the cone must first be shown to have
        // points.
        Assert.True(rim.Length > 10, $"a cone of {rim.Length} rim points");
        foreach (var outline in outlines)
        {
            Assert.True(outline.IsActiveAndEnabled);
            // Compared exactly and in order, which means the outline takes the mesh's points as
            // they are, in the same space.
            Assert.Equal(rim, outline.Positions.ToArray());
        }
    }

    [Fact]
    public void SwitchedOnBeforeTheLevel_TheConeIsStriped_AndItsOutlineFollowsItsRimEveryFrame()
    {
        using var w = new TestWorld();
        // Set before the level loads, so the cone has to read the setting at its start and not
        // just react to a change.
        PlayerSettings.SetHighContrastCone(true);
        var (view, contrast, outlines) = StartHouse(w);

        Assert.True(contrast.IsOn);
        var material = view.viewMeshDisplay.material!;
        Assert.True(material.GetFloat(Material.StripeWidthProperty) > 0f, $"{material.Name} has no stripes");
        Assert.True(material.color.A > 0.8f, "a faint cone would not stand out of the floor");
        Assert.Equal(2, outlines.Length);
        AssertOutlineOnRim(view, outlines);

        // The Pro walks and turns: the outline is laid again with each new cone, in the same frame.
        var before = outlines[0].Positions.ToArray();
        Assert.True(w.RunUntil(() => !view.ViewMesh.Vertices[1..].SequenceEqual(before), 30f), "the cone never changed");
        AssertOutlineOnRim(view, outlines);
    }

    [Fact]
    public void TheSwitch_ChangesTheConeLive_AndOffGivesBackItsEverydayLook()
    {
        using var w = new TestWorld();
        var (view, contrast, outlines) = StartHouse(w);
        var everyday = view.viewMeshDisplay.material!;
        // The test needs to begin with the switch off, or the material kept above would be the
        // striped one.
        Assert.False(contrast.IsOn);
        Assert.Equal(0f, everyday.GetFloat(Material.StripeWidthProperty));
        Assert.All(outlines, o => Assert.False(o.IsActiveAndEnabled));

        PlayerSettings.SetHighContrastCone(true);
        w.Frames(1);
        // The striped look is a separate material. The everyday one is left in peace, so switching
        // off can hand back the very same object.
        Assert.NotSame(everyday, view.viewMeshDisplay.material);
        AssertOutlineOnRim(view, outlines);

        PlayerSettings.SetHighContrastCone(false);
        w.Frames(1);
        Assert.Same(everyday, view.viewMeshDisplay.material);
        Assert.All(outlines, o => Assert.False(o.IsActiveAndEnabled));
    }
}
