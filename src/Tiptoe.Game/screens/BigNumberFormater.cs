/// <summary>Coin amounts in a short form: 1500 is "1.5K", 1234567 is "1.23M".</summary>
public static class BigNumberFormater
{
    private static readonly string[] _names = { "", "K", "M", "B", "T" };

    /// <summary>The number divided by 1000 as often as it is at least 1000, with at most two decimals (the current culture's separator) and its suffix.</summary>
    public static string Format(int number)
    {
        var v = (double)number;
        var i = 0;
        while (i + 1 < _names.Length && v >= 1000)
        {
            v /= 1000;
            i++;
        }

        if (number == 0)
        {
            return "0";
        }

        return v.ToString("#.##") + _names[i];
    }
}
