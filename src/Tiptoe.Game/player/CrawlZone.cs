using Tiptoe.Engine.Scenes;

/// <summary>Marks a trigger volume as a place where the player crawls (under a bed, say).</summary>
public class CrawlZone : Behaviour
{
}
