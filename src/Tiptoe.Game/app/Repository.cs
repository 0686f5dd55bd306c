using System.Text.Json;
using Tiptoe.Engine.Storage;

/// <summary>One key of the save store, read and written as JSON.</summary>
public class Repository<T>
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, Encoder = ReadableJson.Encoder };

    private readonly string _key;
    private SaveLoadSystem? _saveLoadSystem;

    public Repository(string key) => _key = key;

    /// <summary>The value under the key; absent (the default of <typeparamref name="T"/>) when missing or empty.</summary>
    public T? LoadData()
    {
        var text = Store(refresh: true).GetData(_key);
        return string.IsNullOrEmpty(text) ? default : JsonSerializer.Deserialize<T>(text, Options);
    }

    /// <summary>The array under the key; absent when missing or empty.</summary>
    public T[]? LoadArrayData()
    {
        var text = Store(refresh: true).GetData(_key);
        return string.IsNullOrEmpty(text) ? null : JsonHelper.ArrayFromJson<T>(text);
    }

    public void SaveData(T save) => Store(refresh: false).SetData(_key, JsonSerializer.Serialize(save, Options));

    public void SaveData(T[] saves) => Store(refresh: false).SetData(_key, JsonHelper.ArrayToJson(saves));

    private SaveLoadSystem Store(bool refresh)
    {
        if (refresh || _saveLoadSystem == null)
        {
            _saveLoadSystem = ServiceLocator.GetService<SaveLoadSystem>();
        }

        return _saveLoadSystem;
    }
}
