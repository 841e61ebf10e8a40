using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using FontStashSharp.RichText;
using Movra.Engine.Ui;

namespace Movra.App.Shell;

/// <summary>
/// Phrases and messages carry tags such as "&lt;Size=21&gt;Heading&lt;/Size&gt;" and "&lt;color=#c00&gt;…&lt;/color&gt;".
/// Labels draw rich text with their own commands ("/f[…]", "/c[…]"), so the tags are turned into those commands
/// and every other "/" is doubled, which keeps slashes in ordinary text (addresses, dates) as they are.
/// </summary>
public static partial class RichText
{
    private const string SizeFontPrefix = "px";
    private static bool installed;

    [GeneratedRegex(@"<(/?)(size|color|b|i)(?:=([^>]*))?>", RegexOptions.IgnoreCase)]
    private static partial Regex Tag();

    /// <summary>Lets labels resolve the fonts the size tags ask for; called once before any label is drawn.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        var previous = RichTextDefaults.FontResolver;
        RichTextDefaults.FontResolver = name =>
            name.StartsWith(SizeFontPrefix, StringComparison.Ordinal)
            && float.TryParse(name.AsSpan(SizeFontPrefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var px)
                ? UiFonts.Get(px)
                : previous?.Invoke(name)!;
    }

    /// <summary>The text a label should be given to show <paramref name="tagged"/> with its tags honoured.</summary>
    public static string ToLabelText(string? tagged)
    {
        if (string.IsNullOrEmpty(tagged)) return "";
        var sb = new StringBuilder(tagged.Length + 8);
        int pos = 0;
        foreach (Match m in Tag().Matches(tagged))
        {
            AppendEscaped(sb, tagged, pos, m.Index - pos);
            pos = m.Index + m.Length;
            bool closing = m.Groups[1].Length > 0;
            string name = m.Groups[2].Value.ToLowerInvariant();
            string value = m.Groups[3].Value.Trim().Trim('"');
            switch (name)
            {
                case "size" when closing:
                    sb.Append("/fd");
                    break;
                case "size" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0:
                    float px = MathF.Round(Math.Clamp(size, 6f, 120f) * Theme.RichTextSizeScale);
                    sb.Append("/f[").Append(SizeFontPrefix).Append(px.ToString(CultureInfo.InvariantCulture)).Append(']');
                    break;
                case "color" when closing:
                    sb.Append("/cd");
                    break;
                case "color" when value.Length > 0 && value.All(c => char.IsAsciiLetterOrDigit(c) || c == '#'):
                    sb.Append("/c[").Append(value).Append(']');
                    break;
                // Bold and italic have no face of their own here: the text is shown plain.
            }
        }
        AppendEscaped(sb, tagged, pos, tagged.Length - pos);
        return sb.ToString();
    }

    [GeneratedRegex(@"^\s*<size=(\d+(?:\.\d+)?)>(.*?)</size>[ \t]*\n?(.*)$", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex LeadingHeading();

    /// <summary>
    /// A text that starts with a sized line ("&lt;Size=21&gt;Heading&lt;/Size&gt;\nbody") split into the heading's pixel
    /// size, the heading and the rest; null when it does not start that way.
    /// </summary>
    public static (float px, string heading, string body)? SplitHeading(string? tagged)
    {
        if (string.IsNullOrEmpty(tagged)) return null;
        var m = LeadingHeading().Match(tagged);
        if (!m.Success || !float.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size)) return null;
        return (MathF.Round(Math.Clamp(size, 6f, 120f) * Theme.RichTextSizeScale), m.Groups[2].Value, m.Groups[3].Value);
    }

    /// <summary>The text without any tags, as a screen reader or a log would want it.</summary>
    public static string Plain(string? tagged) => string.IsNullOrEmpty(tagged) ? "" : Tag().Replace(tagged, "");

    private static void AppendEscaped(StringBuilder sb, string s, int start, int length)
    {
        for (int i = start; i < start + length; i++)
        {
            if (s[i] == '/') sb.Append('/');
            sb.Append(s[i]);
        }
    }
}
