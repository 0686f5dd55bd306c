using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Scenes;
using Tiptoe.Game.Tests.Pro;

namespace Tiptoe.Game.Tests.Screens;

/// <summary>
/// The pieces a tutorial guides through, around the Pro of <see cref="ProFixture"/>: a route of two
/// targets (the sofa, then the fridge), items, prank places, a door, a prank, tips and guide markers.
/// The player stands far off, out of the Pro's sight, with an inventory.
/// </summary>
internal sealed class TutorialStage
{
    public TutorialStage(TestWorld w)
    {
        World = w;
        Fixture = new ProFixture(w);
        Sofa = Fixture.Target("Sofa", new Vector3(5f, 0f, 0f), 2f);
        Fridge = Fixture.Target("Fridge", new Vector3(-5f, 0f, 5f), 3f);
        Fixture.Build(Vector3.Zero, new[] { Sofa, Fridge });
        Inventory = Fixture.Player.SceneObject.AddComponent<Inventory>();
        Prank = Fixture.Prank("Prank", new Vector3(8f, 0f, 8f), 1f, Fridge);
        Door = Object("Door").AddComponent<DoorTrigger>();
    }

    public TestWorld World { get; }

    public ProFixture Fixture { get; }

    public InteractionObject Sofa { get; }

    public InteractionObject Fridge { get; }

    public Inventory Inventory { get; }

    public Prank Prank { get; }

    public DoorTrigger Door { get; }

    public SceneObject Object(string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        World.Scene.AddRoot(o);
        return o;
    }

    public SceneObject[] Objects(string name, int count, bool active = false) => Enumerable.Range(0, count).Select(i => Object(name + i, active)).ToArray();

    public PickableItem Item(InventoryItemConfig config)
    {
        World.AddAsset("test/items/" + config.id, config);
        return World.Build($$"""{ "name": "{{config.id}}", "components": [ { "type": "PickableItem", "_config": "test/items/{{config.id}}" } ] }""").GetComponent<PickableItem>();
    }

    public PrankPlace Place(InventoryItemConfig required)
    {
        World.AddAsset("test/items/" + required.id, required);
        return World.Build($$"""{ "name": "Place{{required.id}}", "components": [ { "type": "PrankPlace", "_requiredItem": "test/items/{{required.id}}" } ] }""").GetComponent<PrankPlace>();
    }

    public Animator Screen(params string[] states)
    {
        var name = "Screen" + string.Join(string.Empty, states);
        World.AddAsset("test/" + name, new AnimatorController { states = states.Select(s => new AnimatorState { name = s }).ToList(), defaultState = states[0] });
        return World.Build($$"""{ "name": "{{name}}", "components": [ { "type": "Animator", "controller": "test/{{name}}" } ] }""").GetComponent<Animator>();
    }

    /// <summary>The item goes into the bag and leaves the house, as the take button does it.</summary>
    public void Take(PickableItem item)
    {
        Inventory.AddItem(item.Config);
        item.SceneObject.SetActive(false);
    }

    /// <summary>Something leaves the door volume.</summary>
    public void PassDoor() => Door.RaiseDoorPassed();

    /// <summary>The Pro's route target now.</summary>
    public InteractionObject ProTarget => Fixture.CurrentTarget;
}
