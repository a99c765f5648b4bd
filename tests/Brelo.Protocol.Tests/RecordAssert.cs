/*
 * Compares two records by reflection, so a newly added public field is covered without a change
 * here. Equal walks the fields, calls itself for list elements and extends the path on the way, so
 * a failure names its place, such as "Foyers[1].Nom".
 */
using System.Collections;
using System.Reflection;

namespace Brelo.Protocol.Tests;

/// <summary>Field-by-field comparison of records and their carried records, lists element by element.</summary>
internal static class RecordAssert
{
    public static void Equal(object expected, object actual, string path = "")
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        foreach (var field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var name = $"{path}{field.Name}";
            var e = field.GetValue(expected);
            var a = field.GetValue(actual);
            // A decoded field must not be null, even where the expected one is.
            Assert.True(a is not null, $"{name} is null");
            switch (e)
            {
                case string text:
                    Assert.True(string.Equals(text, (string)a!, StringComparison.Ordinal), $"{name}: {Escape(text)} != {Escape((string)a!)}");
                    break;
                case IList list:
                    var other = (IList)a!;
                    Assert.True(list.Count == other.Count, $"{name}: {list.Count} elements != {other.Count}");
                    for (var i = 0; i < list.Count; i++)
                    {
                        // Elements must be records with public fields, since below their type
                        // nothing else is compared.
                        Equal(list[i]!, other[i]!, $"{name}[{i}].");
                    }
                    break;
                default:
                    Assert.True(Equals(e, a), $"{name}: {e} != {a}");
                    break;
            }
        }
    }

    /// <summary>
    /// Shows code units as numbers, because unpaired surrogates would not print legibly.
    /// </summary>
    private static string Escape(string text) => string.Concat(text.Select(c => $"\\u{(int)c:X4}"));
}
