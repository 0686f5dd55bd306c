namespace Tiptoe.Engine.UI;

/// <summary>What a screen draw item is.</summary>
public enum UiDrawKind
{
    Image,
    Text,
}
