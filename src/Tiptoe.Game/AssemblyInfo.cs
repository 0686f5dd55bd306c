using Tiptoe.Engine.Scenes;

// A hiding player is moved onto "Hidden", which the Pro's sight ignores, and back onto "Default" when
// it leaves; every level needs both.
[assembly: RequiresLayers("Hidden", "Default")]
