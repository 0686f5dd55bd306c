using System.Globalization;
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Player;

/// <summary>
/// The real player prefab on a floor, with the audio manager, a camera, the take button and the
/// prank screen, all built from content. Volumes, items and prank places are added per test; the
/// player walks by the keys through the engine's input or is put somewhere by hand.
/// </summary>
internal sealed class PlayerStage
{
    private readonly TestWorld _w;

    public PlayerStage(TestWorld w, Vector3? at = null)
    {
        _w = w;
        var p = at ?? Vector3.Zero;
        w.BuildAll($$"""
            [
              { "prefab": "prefabs/audio-manager" },
              { "name": "Camera", "position": [0, 9, -7], "rotation": [52, 0, 0], "components": [ { "type": "Camera", "isMain": true, "fieldOfView": 50 } ] },
              { "name": "Floor", "layer": "Walkable", "position": [0, -0.1, 0], "components": [ { "type": "BoxCollider", "size": [40, 0.2, 40] } ] },
              {
                "prefab": "prefabs/player", "name": "Player", "position": [{{F(p.X)}}, {{F(p.Y)}}, {{F(p.Z)}}],
                "set": {
                  ":PlayerBehaviour": { "_takeButton": "/UI/TakeButton:TakeButton" },
                  ":PrankPlaceViewModel": { "_view": "/UI/PrankScreen:PrankPlaceView" }
                }
              },
              {
                "name": "UI", "components": [ { "type": "Canvas", "referenceResolution": [1280, 720] } ],
                "children": [
                  { "prefab": "prefabs/ui/take-button", "name": "TakeButton", "set": { ":TakeButton": { "_inventory": "/Player:Inventory" } } },
                  { "prefab": "prefabs/ui/prank-screen", "name": "PrankScreen" }
                ]
              }
            ]
            """);
        PlayerObject = w.Scene.FindPath("/Player")!;
        Behaviour = PlayerObject.GetComponent<PlayerBehaviour>();
        w.Steps(3);
    }

    public SceneObject PlayerObject { get; }

    public PlayerBehaviour Behaviour { get; }

    public Rigidbody Body => PlayerObject.GetComponent<Rigidbody>();

    public CapsuleCollider Capsule => PlayerObject.GetComponent<CapsuleCollider>();

    public SphereCollider CatchSphere => PlayerObject.GetComponent<SphereCollider>();

    public Animator Animator => PlayerObject.GetComponent<Animator>();

    public Inventory Inventory => PlayerObject.GetComponent<Inventory>();

    public PlayerMovement Movement => PlayerObject.GetComponent<PlayerMovement>();

    public PrankPlaceView View => Find("/UI/PrankScreen").GetComponent<PrankPlaceView>();

    public bool TakeOffered => Find("/UI/TakeButton/Button").ActiveSelf;

    public bool PanelOpen => Find("/UI/PrankScreen/ItemPanel").ActiveSelf;

    public bool BarShown => Find("/UI/PrankScreen/ProgressBar").ActiveSelf;

    public string BarText => Find("/UI/PrankScreen/ProgressBar/Percent").GetComponent<Text>().text;

    public Clips Clips => AudioManager.Instance!.clips;

    /// <summary>The item buttons that are switched on, in panel order.</summary>
    public List<PrankPlaceView.ItemButton> ShownButtons() => View.ItemButtons.Where(b => b.button.SceneObject.ActiveSelf).ToList();

    public SceneObject Find(string path) => _w.Scene.FindPath(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>How many voices play this clip now.</summary>
    public int Playing(AudioClip? clip) => clip == null ? 0 : AudioSystem.Current!.Mixer.VoicesOf(clip);

    /// <summary>Holds <paramref name="key"/> for <paramref name="steps"/> physics steps, then lets go.</summary>
    public void Walk(Key key, int steps)
    {
        _w.Hold(key);
        _w.Steps(steps);
        _w.Hold();
    }

    /// <summary>Lets go of every key and waits a few steps, so that the player has come to rest.</summary>
    public void Rest(int steps = 4)
    {
        _w.Hold();
        _w.Steps(steps);
    }

    /// <summary>Puts the player at <paramref name="position"/> on the floor and lets the volumes see it.</summary>
    public void Put(Vector3 position, int steps = 3)
    {
        Body.Position = position;
        _w.Steps(steps);
    }

    /// <summary>Presses <paramref name="key"/> for one frame through the engine's input.</summary>
    public void Press(Key key)
    {
        _w.Hold(key);
        _w.Frames(1);
        _w.Hold();
        _w.Frames(1);
    }

    /// <summary>A trigger box carrying <paramref name="marker"/> (HidePlace or CrawlZone), standing on the floor.</summary>
    public SceneObject Volume(string name, string marker, Vector3 centre, Vector3 size) => _w.Build($$"""
        {
          "name": "{{name}}", "layer": "Trigger", "position": [{{F(centre.X)}}, 0, {{F(centre.Z)}}],
          "components": [
            { "type": "BoxCollider", "isTrigger": true, "size": [{{F(size.X)}}, {{F(size.Y)}}, {{F(size.Z)}}], "center": [0, {{F(size.Y / 2f)}}, 0] },
            { "type": "{{marker}}" }
          ]
        }
        """);

    /// <summary>An empty object at <paramref name="at"/>: where the Pro looks from, or the Pro itself.</summary>
    public SceneObject Point(string name, Vector3 at) =>
        _w.Build($$"""{ "name": "{{name}}", "position": [{{F(at.X)}}, {{F(at.Y)}}, {{F(at.Z)}}] }""");

    /// <summary>One of the content's items lying at <paramref name="at"/>.</summary>
    public PickableItem Item(string kind, Vector3 at, string? name = null) => _w.Build($$"""
        { "prefab": "prefabs/items/{{kind}}", "name": "{{name ?? kind}}", "position": [{{F(at.X)}}, 0, {{F(at.Z)}}] }
        """).GetComponent<PickableItem>();

    /// <summary>A prank place for <paramref name="item"/> at <paramref name="at"/>, with its own inactive prank object.</summary>
    public PrankPlace Place(string name, string item, Vector3 at, float time = 2f, string animationId = "PrankBanana")
    {
        _w.Build($$"""{ "name": "{{name}}Prank", "active": false, "position": [{{F(at.X)}}, 0, {{F(at.Z)}}] }""");
        return _w.Build($$"""
            {
              "prefab": "prefabs/pranks/prank-place", "name": "{{name}}", "position": [{{F(at.X)}}, 0, {{F(at.Z)}}],
              "set": { ":PrankPlace": { "_requiredItem": "items/{{item}}", "_time": {{F(time)}}, "_animationId": "{{animationId}}", "_prank": "/{{name}}Prank" } }
            }
            """).GetComponent<PrankPlace>();
    }

    public void Give(params string[] items)
    {
        foreach (var item in items)
        {
            Inventory.AddItem(_w.Content.Load<InventoryItemConfig>("items/" + item));
        }
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
