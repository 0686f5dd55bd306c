using System.Globalization;

namespace Tiptoe.Engine.Animation;

/// <summary>Reads an event's argument, written as text in content, as the parameter type of the operation it is handed to.</summary>
internal static class ArgumentText
{
    /// <summary>A string, a number (invariant culture), true or false, or an enum name as <paramref name="type"/>.</summary>
    public static bool TryParse(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            value = text;
        }
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f))
        {
            value = f;
        }
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
        {
            value = i;
        }
        else if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d))
        {
            value = d;
        }
        else if (type == typeof(bool) && bool.TryParse(text, out var b))
        {
            value = b;
        }
        else if (type.IsEnum && Enum.TryParse(type, text, ignoreCase: false, out var e))
        {
            value = e;
        }

        return value != null;
    }
}
