/*
 * Declares the component, asset and value types that the content tests name in their JSON.
 * Everything has a field for each kind of value, and its Hear methods and Ping write to one list,
 * so a test can see which callbacks ran and in what order. TestShelf shows an asset working out a
 * value from another asset once loaded.
 */
using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Content;

public enum TestRoom
{
    Hall,
    Kitchen,
}

public sealed class TestItemConfig : Asset
{
    public string id = "";
    public int count;
}

/// <summary>
/// Neither an asset nor a component, so content writes it inline as a JSON object inside the field.
/// </summary>
public sealed class TestPoint
{
    public string label = "";
    public Transform? where;
}

/// <summary>A component with one field of each kind content can set.</summary>
public sealed class Everything : Behaviour
{
    public int number;
    public float speed;
    public bool flag;
    public string text = "";
    public TestRoom room;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public LayerMask mask;
    public SceneObject? target;
    public Transform? point;
    public Everything? partner;
    public TestItemConfig? item;
    public List<Transform> route = new();
    public int[] numbers = Array.Empty<int>();
    public TestPoint? nested;
    public Tiptoe.Engine.Events.SceneCallbackList onPoke = new();

    /// <summary>
    /// Private, so content may set it only through the attribute; tests read it through Secret.
    /// </summary>
    [Editable]
    private float _secret;

    public float Secret => _secret;

    public List<string> Heard { get; } = new();

    public void Hear(string word) => Heard.Add(word);

    /// <summary>
    /// The "n" in front tells a number from a word in Heard: 3 is kept as "n3".
    /// </summary>
    public void HearNumber(int n) => Heard.Add("n" + n);

    public void Ping() => Heard.Add("ping");
}

/// <summary>An asset that names another and prepares a value from it when loaded.</summary>
public sealed class TestShelf : Asset
{
    public TestItemConfig? item;

    private int _doubled;

    public int Doubled => _doubled;

    /// <summary>
    /// Needs item to be set already. A shelf without an item gets 0; an item with count 2 gives 4.
    /// </summary>
    protected internal override void OnLoaded(IList<string> errors) => _doubled = (item?.count ?? 0) * 2;
}
