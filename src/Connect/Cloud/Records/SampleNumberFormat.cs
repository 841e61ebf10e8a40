using System.Globalization;
using System.Text;

namespace MovraConnect;

/// <summary>
/// How numbers are written in the sample lines of a session data file, whatever the device's language:
/// whole numbers in plain decimal; floats in the general form with at most 7 significant digits, a point
/// as decimal separator, no trailing zeros, and exponent form ("1.5E-05") when the decimal exponent is
/// -5 or less or 7 or more. Analysis tools read these files, so the form never varies.
/// </summary>
public static class SampleNumberFormat
{
    /// <summary>Appends a float in the sample-line form; negative zero is written "0".</summary>
    public static StringBuilder AppendFloat(StringBuilder text, float value)
    {
        // "-0" would parse back as zero anyway; it only appears where a sign was flipped on a zero component.
        if (value == 0f) return text.Append('0');
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out var written, "G7", CultureInfo.InvariantCulture);
        return text.Append(digits[..written]);
    }

    /// <summary>Appends a whole number in plain decimal.</summary>
    public static StringBuilder AppendInt(StringBuilder text, int value)
    {
        Span<char> digits = stackalloc char[16];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        return text.Append(digits[..written]);
    }

    /// <summary>A float in the sample-line form.</summary>
    public static string Format(float value) => AppendFloat(new StringBuilder(16), value).ToString();
}
