using System.Globalization;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;

namespace Brelo.Runtime.Tests;

/// <summary>Charts of a given size for the geometry tests, measured with a fixed-width font.</summary>
internal static class ChartFixtures
{
    /// <summary>Every character is half the font size wide.</summary>
    public static readonly TextMeasure Measure = (text, size) => text.Length * size * 0.5f;

    /// <summary>The statistics charts' size, away from the window's corner.</summary>
    public static readonly RectF Bounds = new(10, 20, 380, 320);

    public static BarChart Empty()
    {
        var chart = new BarChart();
        chart.InitDefaultChart();
        chart.RemoveAllData();
        return chart;
    }

    /// <summary>
    /// "Tâche 0001"... categories and "Membre 01"... series keyed 1, 2..., each value given by <paramref name="value"/>
    /// (series, category), 1 by default.
    /// </summary>
    public static BarChart Grid(int categories, int series, Func<int, int, double>? value = null, bool legend = false)
    {
        var chart = Empty();
        if (legend)
        {
            chart.EnsureLegend();
        }
        for (var c = 0; c < categories; c++)
        {
            chart.AddXAxisCategory(string.Create(CultureInfo.InvariantCulture, $"Tâche {c + 1:D4}"));
        }
        for (var s = 0; s < series; s++)
        {
            chart.AddBarSeries(string.Create(CultureInfo.InvariantCulture, $"Membre {s + 1:D2}")).Key = s + 1;
        }
        for (var c = 0; c < categories; c++)
        {
            for (var s = 0; s < series; s++)
            {
                chart.AddValue(s, value?.Invoke(s, c) ?? 1);
            }
        }
        return chart;
    }

    /// <summary>A chart laid out in <see cref="Bounds"/> the way the painter asks for it.</summary>
    public static BarChartLayout LaidOut(BarChart chart) => chart.LayoutFor(Bounds, Measure);
}
