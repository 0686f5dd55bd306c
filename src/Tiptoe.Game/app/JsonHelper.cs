using Tiptoe.Engine.Storage;

/// <summary>JSON text for arrays: an object whose single member "Items" holds the array, in the field-based form.</summary>
public static class JsonHelper
{
    public static T[] ArrayFromJson<T>(string json) => JsonFields.FromJson<Wrapper<T>>(json).Items;

    public static string ArrayToJson<T>(T[] array) => JsonFields.ToJson(new Wrapper<T> { Items = array });

    /// <summary>The object around an array.</summary>
    [Serializable]
    public class Wrapper<T>
    {
        public T[] Items = Array.Empty<T>();
    }
}
