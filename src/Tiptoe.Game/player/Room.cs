/// <summary>The rooms a house is marked up with; the values are stored in content, so they never move.</summary>
public enum Room
{
    Hall = 0,
    LivingRoom = 1,
    Kitchen = 2,
    Bathroom = 3,
    Bedroom = 4,
    Workshop = 5,
}
