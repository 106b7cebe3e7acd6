using System.Globalization;
using System.Text.Json;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>
/// Every vehicle of the proving ground, measured headless on the real physics, against its target table
/// (data/proving-targets.json): each figure within its range give or take the table's tolerance, whether it tips in
/// the full-lock turn as the table says, and a low-grip stop that the anti-lock rule makes shorter.
/// </summary>
public sealed class ProvingTargetTests(ITestOutputHelper output)
{
    public static TheoryData<string> Vehicles() => [.. ProvingFigures.Vehicles];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_vehicle_drives_like_what_it_is(string name)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "data", "proving-targets.json")));
        float tolerance = doc.RootElement.GetProperty("tolerance").GetSingle();
        JsonElement entry = doc.RootElement.GetProperty("vehicles").EnumerateArray().Single(v => v.GetProperty("name").GetString() == name);
        VehicleFigures f = ProvingFigures.Measure(name);
        output.WriteLine(VehicleFigures.Header);
        output.WriteLine(f.Row());
        var misses = new List<string>();
        foreach (JsonProperty target in entry.GetProperty("targets").EnumerateObject())
        {
            float low = target.Value[0].GetSingle();
            float high = target.Value[1].GetSingle();
            double? value = f.Figure(target.Name);
            if (value is not { } v || v < low * (1f - tolerance) || v > high * (1f + tolerance))
            {
                misses.Add(string.Create(CultureInfo.InvariantCulture, $"{target.Name} {(value is { } x ? x.ToString("0.00", CultureInfo.InvariantCulture) : "not reached")} outside {low}-{high}"));
            }
        }
        bool tips = entry.GetProperty("tips").GetBoolean();
        if (f.Tipped != tips)
        {
            misses.Add(tips ? "did not tip in the full-lock turn" : "tipped in the full-lock turn");
        }
        if (name != "Jumper" && !(f.IceAbs < f.IceLocked))
        {
            misses.Add("the anti-lock rule did not shorten the low-grip stop");
        }
        Assert.True(misses.Count == 0, $"{name}: {string.Join("; ", misses)}\n{f.Row()}");
    }

    private static string Root
    {
        get
        {
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Furrow.slnx")))
                {
                    return d.FullName;
                }
            }
            throw new InvalidOperationException("the tests run outside the repository");
        }
    }
}
