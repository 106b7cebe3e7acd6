/*
 * Builds JSON scene text group by group in one StringBuilder, the canvas last, and names
 * components by type, so a runtime must register this assembly's types before loading the text, as
 * FrameBench.Setup does.
 */
using System.Text;

namespace Furrow.Bench;

/// <summary>Scene data made for the benchmarks.</summary>
public static class BenchScenes
{
    /// <summary>A few hundred objects: spinners, steppers, tickers, a finder, and a canvas of widgets.</summary>
    public static string Busy(int spinners = 150, int steppers = 100, int tickers = 50, int widgets = 40)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < spinners; i++)
        {
            // Rows of 20 along X: spinner 45 gets [5, 0, 2]. The trailing comma is valid even
            // after the last spinner, because the canvas always follows.
            sb.Append($"{{ \"name\": \"Spin{i}\", \"tag\": \"Prop\", \"position\": [{i % 20}, 0, {i / 20}], \"components\": [ {{ \"type\": \"Spinner\" }} ], \"children\": [ {{ \"name\": \"Part\" }} ] }},\n");
        }
        for (int i = 0; i < steppers; i++)
        {
            sb.Append($"{{ \"name\": \"Step{i}\", \"components\": [ {{ \"type\": \"Stepper\" }} ] }},\n");
        }
        for (int i = 0; i < tickers; i++)
        {
            sb.Append($"{{ \"name\": \"Tick{i}\", \"components\": [ {{ \"type\": \"Ticker\" }} ] }},\n");
        }
        sb.Append("{ \"name\": \"Canvas\", \"components\": [ { \"type\": \"Canvas\" } ], \"children\": [\n");
        for (int i = 0; i < widgets; i++)
        {
            // The widgets end their array, so the last one takes no comma: with 40 widgets, i = 39
            // gives an empty string.
            string comma = i + 1 < widgets ? "," : "";
            sb.Append($"{{ \"name\": \"W{i}\", \"components\": [ {{ \"type\": \"UiRect\", \"AnchorMin\": [0, 0], \"AnchorMax\": [0, 0], \"Offset\": [{i * 30}, 40], \"Size\": [28, 28] }}, {{ \"type\": \"Panel\" }}, {{ \"type\": \"Button\" }} ] }}{comma}\n");
        }
        sb.Append("] } ] }");
        return sb.ToString();
    }
}
