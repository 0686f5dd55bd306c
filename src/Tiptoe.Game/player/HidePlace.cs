using Tiptoe.Engine.Scenes;

/// <summary>Marks a trigger volume as a hiding place: the player's trigger handling looks for it on what it touches.</summary>
public class HidePlace : Behaviour
{
}
