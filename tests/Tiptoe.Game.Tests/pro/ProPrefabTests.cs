/*
 * Checks the Pro's prefab as the content folder gives it: components, hierarchy, drawn size and
 * colours, and animation states. Each test opens its own TestWorld, loads the prefab through Pro
 * and, where states matter, reads the animator's controller through Controller. No test here
 * advances a frame, so they judge loaded data and not behaviour. The last two also read the player
 * prefab, the house prefabs and the cutscene files, so an edit there can fail them too.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Pro;

/// <summary>The Pro's prefab of the content folder: the pieces its code and the cutscenes reach for.</summary>
public class ProPrefabTests
{
    private static SceneObject Pro(TestWorld w) => w.Content.LoadPrefab("prefabs/pro");

    private static AnimatorController Controller(SceneObject pro) => pro.GetComponent<Animator>().controller!;

    [Fact]
    public void ThePro_CarriesItsAgentBodyTriggerRouteVisionAndController()
    {
        using var w = new TestWorld();
        var pro = Pro(w);

        Assert.NotNull(pro.GetComponentOrNull<NavigationAgent>());
        Assert.True(pro.GetComponent<Rigidbody>().IsKinematic);
        Assert.True(pro.GetComponent<Collider>().IsTrigger);
        Assert.NotNull(pro.GetComponentOrNull<LevelScenario>());
        Assert.NotNull(pro.GetComponentOrNull<ProBehaviour>());
        var view = pro.GetComponent<FieldOfView>();
        Assert.Same(pro.Find("ViewCone"), view.viewMeshDisplay.SceneObject);
        Assert.Equal(MaterialKind.Transparent, view.viewMeshDisplay.material!.kind);
        // Both bounds are exclusive: a cone level with the Pro's origin fails, and so does one
        // raised by 0.1.
        Assert.True(view.viewMeshDisplay.SceneObject.Transform.LocalPosition.Y is > 0f and < 0.1f);
        Assert.Equal(Quaternion.Identity, view.viewMeshDisplay.SceneObject.Transform.LocalRotation);
    }

    [Fact]
    public void TheBodyDrawing_IsTheSecondChild_AndTheEffectsHangFromTheHeadBoneOfTheDefaultPath()
    {
        using var w = new TestWorld();
        var pro = Pro(w);

        // The index counts from zero, so reordering the prefab's children fails here even when
        // their names stay the same.
        Assert.NotNull(pro.GetChild(1).GetComponentOrNull<BodyMesh>());
        var head = pro.Find("Armature.001/Bone/Bone.001/Bone.010");
        Assert.NotNull(head);
        foreach (var state in Controller(pro).states)
        {
            foreach (var activator in state.behaviours.OfType<ParticleActivator>())
            {
                var name = activator.ParticlesName;
                // The pattern rejects a missing effect as well as one whose own active flag is
                // set; the name is looked up relative to the head bone.
                Assert.True(head!.Find(name) is { ActiveSelf: false }, $"state {state.name} shows \"{name}\", which is no hidden effect under the head bone");
            }
        }
    }

    [Fact]
    public void ThePro_IsAGrownUp_ClearlyTallerThanTheKid_InOtherColours()
    {
        using var w = new TestWorld();
        var pro = Pro(w);
        var kid = w.Content.LoadPrefab("prefabs/player");
        static (float Top, HashSet<Tiptoe.Engine.Numerics.Color> Colours) Look(SceneObject o)
        {
            var body = o.GetComponentInChildren<BodyMesh>(includeInactive: false)!;
            var top = 0f;
            for (var i = 0; i < body.parts.Count; i++)
            {
                var centre = Vector3.Transform(Vector3.Zero, body.PartToWorld(i));
                // Half the part's own Y size is added to the height of its centre: a centre at 1.5
                // with a Y size of 0.4 reaches 1.7.
                top = MathF.Max(top, centre.Y + (body.parts[i].size.Y * 0.5f));
            }

            return (top, body.parts.Select(p => p.color).ToHashSet());
        }

        var (proTop, proColours) = Look(pro);
        var (kidTop, kidColours) = Look(kid);
        Assert.True(proTop > kidTop * 1.4f, $"the Pro is {proTop:0.00} tall, the kid {kidTop:0.00}");
        // Look returns sets, so a colour worn by several parts counts once, and up to two shared
        // colours still pass.
        Assert.True(proColours.Intersect(kidColours).Count() <= 2, "the Pro wears the kid's colours");
    }

    /// <summary>Every animation the house objects and the prank cutscenes name is a state of the Pro's controller.</summary>
    [Fact]
    public void EveryInteractionAndCutsceneAnimation_IsAStateOfTheProsController()
    {
        using var w = new TestWorld();
        var states = Controller(Pro(w)).states.Select(s => s.name).ToHashSet();
        var named = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(w.Content.Root, "prefabs", "house"), "*.prefab.json"))
        {
            // Cuts the double extension, so "x.prefab.json" is loaded as "prefabs/house/x".
            var prefab = w.Content.LoadPrefab("prefabs/house/" + Path.GetFileName(file)[..^".prefab.json".Length]);
            named.AddRange(prefab.GetComponentsInChildren<InteractionObject>(includeInactive: true).Select(i => i.AnimationID));
        }

        foreach (var file in Directory.GetFiles(Path.Combine(w.Content.Root, "assets", "cutscenes"), "*.json"))
        {
            // Matches the raw JSON text, so "method" must come directly before "arg" with this
            // exact spacing, and only names made wholly of the letters A to Z in either case are
            // collected.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"method\": \"Play\", \"arg\": \"([A-Za-z]+)\""))
            {
                named.Add(m.Groups[1].Value);
            }
        }

        // Assert.All passes on an empty list, so these two known names prove that the search found
        // something.
        Assert.Contains("Sleep", named);
        Assert.Contains("Slip", named);
        Assert.All(named, n => Assert.Contains(n, states));
    }
}
