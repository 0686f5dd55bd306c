using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>
/// The vision cone's look for players who cannot tell it by its colour. With the player's high-contrast
/// switch on, the cone takes its striped material and a bold outline, dark under light, runs along its
/// rim, so it stands out of any floor in shades of grey alone; off, it has its everyday look. It follows
/// the switch at once, in the middle of a level too.
/// </summary>
public class HighContrastCone : Behaviour
{
    [Editable]
    private Material _highContrastMaterial = null!;

    /// <summary>The outline's lines, in the cone's own space, drawn in this order (the widest first).</summary>
    [Editable]
    private LineRenderer[] _outlines = Array.Empty<LineRenderer>();

    private FieldOfView _fieldOfView = null!;
    private Material? _everydayMaterial;
    private Action? _onSwitched;
    private Action? _onConeDrawn;

    /// <summary>Whether the cone has its high-contrast look now.</summary>
    public bool IsOn { get; private set; }

    protected override void OnStart()
    {
        _fieldOfView = GetComponent<FieldOfView>();
        _everydayMaterial = _fieldOfView.viewMeshDisplay.material;
        _onSwitched = Apply;
        _onConeDrawn = TraceOutline;
        PlayerSettings.onChangedEvent.Add(_onSwitched);
        _fieldOfView.onConeDrawnEvent += _onConeDrawn;
        Apply();
    }

    protected override void OnDestroy()
    {
        // Torn down before its first frame, it never listened.
        if (_onSwitched == null)
        {
            return;
        }

        PlayerSettings.onChangedEvent.Remove(_onSwitched);
        _fieldOfView.onConeDrawnEvent -= _onConeDrawn!;
    }

    private void Apply()
    {
        IsOn = PlayerSettings.HighContrastCone;
        _fieldOfView.viewMeshDisplay.material = IsOn ? _highContrastMaterial : _everydayMaterial;
        foreach (var outline in _outlines)
        {
            outline.Enabled = IsOn;
        }

        TraceOutline();
    }

    /// <summary>Lays the outline along the cone's rim: every vertex of the fan but its centre, which is the Pro.</summary>
    private void TraceOutline()
    {
        if (!IsOn || _fieldOfView.ViewMesh is not { VertexCount: > 2 } cone)
        {
            return;
        }

        var rim = cone.Vertices[1..];
        foreach (var outline in _outlines)
        {
            outline.SetPositions(rim);
        }
    }
}
