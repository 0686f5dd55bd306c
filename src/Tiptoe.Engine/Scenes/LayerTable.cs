namespace Tiptoe.Engine.Scenes;

/// <summary>
/// The names of the 32 layers and which layers touch which. "Default" is layer 0; the rest come
/// from content/layers.json.
/// </summary>
public sealed class LayerTable
{
    private readonly string?[] _names = new string?[32];
    private readonly int[] _collides = new int[32];
    private List<(string Name, int Layer)>? _secondNames;

    public LayerTable()
    {
        _names[0] = "Default";
        Array.Fill(_collides, -1);
    }

    /// <summary>The table in use; replaced when content is loaded.</summary>
    public static LayerTable Current { get; set; } = CreateDefault();

    /// <summary>The built-in table: Default, TransparentFX, IgnoreRaycast, Water, UI, and Hidden at 8.</summary>
    public static LayerTable CreateDefault()
    {
        var t = new LayerTable();
        t.Define(1, "TransparentFX");
        t.Define(2, "IgnoreRaycast");
        t.Define(4, "Water");
        t.Define(5, "UI");
        t.Define(8, "Hidden");
        return t;
    }

    public void Define(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        }

        _names[layer] = name;
    }

    /// <summary>
    /// Lets a second name find a layer that already has one. Content that gives one number two names is
    /// an error of layers.json alone; with the second name known, the objects that use it are not
    /// blamed as well.
    /// </summary>
    internal void AddSecondName(int layer, string name) => (_secondNames ??= new()).Add((name, layer));

    /// <summary>The number of the layer named <paramref name="name"/>, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }

        if (_secondNames != null)
        {
            foreach (var (second, layer) in _secondNames)
            {
                if (second == name)
                {
                    return layer;
                }
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or the empty string when it has none.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? string.Empty : string.Empty;

    /// <summary>A mask of the named layers; an unknown name throws.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l < 0)
            {
                throw new ArgumentException($"unknown layer \"{n}\"", nameof(names));
            }

            mask |= 1 << l;
        }

        return mask;
    }

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> touch (and trigger).</summary>
    public bool CanCollide(int a, int b) => (_collides[a] & (1 << b)) != 0;

    /// <summary>Sets whether two layers touch; the matrix stays symmetric.</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            _collides[a] |= 1 << b;
            _collides[b] |= 1 << a;
        }
        else
        {
            _collides[a] &= ~(1 << b);
            _collides[b] &= ~(1 << a);
        }
    }

    /// <summary>The mask of layers that layer <paramref name="layer"/> touches.</summary>
    public int CollisionMask(int layer) => _collides[layer];
}
