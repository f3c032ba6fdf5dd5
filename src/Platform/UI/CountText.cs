using System.Globalization;

namespace AntColony.Platform.UI;

/// <summary>Lines that show a whole number ("Wave 12", "3 Enemies left", a distance), made once for the
/// numbers 0 to upTo when the scene is built: a counter that changes during play then picks its line
/// instead of building a new string. Numbers outside the table are built as they come.</summary>
public sealed class CountText
{
    readonly string prefix, suffix;
    readonly string[] made;

    public CountText(int upTo, string prefix = "", string suffix = "")
    {
        this.prefix = prefix;
        this.suffix = suffix;
        made = new string[upTo + 1];
        for (int n = 0; n <= upTo; n++) made[n] = Build(n.ToString(CultureInfo.InvariantCulture));
    }

    public string Of(int n) => n >= 0 && n < made.Length ? made[n] : Build(n.ToString(CultureInfo.InvariantCulture));

    /// <summary>The line for a value written as value.ToString("0") writes it (its own rounding).</summary>
    public string OfRounded(float value)
    {
        Span<char> digits = stackalloc char[16];
        if (value.TryFormat(digits, out int written, "0", CultureInfo.InvariantCulture)
            && int.TryParse(digits[..written], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < made.Length)
            return made[n];
        return Build(value.ToString("0", CultureInfo.InvariantCulture));
    }

    string Build(string number) => prefix + number + suffix;
}
