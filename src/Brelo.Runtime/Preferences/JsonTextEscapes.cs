using System.Globalization;
using System.Text;

namespace Brelo.Runtime.Preferences;

/// <summary>
/// JSON string literals that keep every UTF-16 unit, unpaired surrogates included: the framework's writer replaces
/// such a unit with U+FFFD and its reader refuses to give one back, so a token from a server would not survive a
/// restart. An unpaired surrogate is written as its <c>\uXXXX</c> escape, which JSON's grammar allows.
/// </summary>
internal static class JsonTextEscapes
{
    /// <summary>Whether <paramref name="text"/> holds a surrogate that is not half of a pair.</summary>
    public static bool HasUnpairedSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The JSON string literal of <paramref name="text"/>, quotes included, with every unit kept.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 8).Append('"');
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (c is '"' or '\\')
            {
                sb.Append('\\').Append(c);
            }
            else if (c < ' ' || char.IsSurrogate(c))
            {
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// The text of a JSON string literal as the file holds it (quotes included), every escape undone; false when it is
    /// not a well-formed literal.
    /// </summary>
    public static bool TryUnquote(string literal, out string text)
    {
        text = string.Empty;
        if (literal.Length < 2 || literal[0] != '"' || literal[^1] != '"')
        {
            return false;
        }
        var sb = new StringBuilder(literal.Length);
        for (var i = 1; i < literal.Length - 1; i++)
        {
            var c = literal[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i >= literal.Length - 1)
            {
                return false;
            }
            switch (literal[i])
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < literal.Length - 1
                    && ushort.TryParse(literal.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit):
                    sb.Append((char)unit);
                    i += 4;
                    break;
                default:
                    return false;
            }
        }
        text = sb.ToString();
        return true;
    }
}
