using System.Globalization;
using System.Text;

namespace Furrow.Testing;

/// <summary>
/// What one vehicle of the proving ground does, measured headless on the real physics (see <see cref="ProvingFigures"/>):
/// times in game seconds, speeds in km/h, distances in metres, accelerations in m/s² (lateral in g). A figure the
/// vehicle never reaches is null.
/// </summary>
public sealed class VehicleFigures
{
    public required string Name { get; init; }

    public double? ZeroTo30 { get; set; }

    public double? ZeroTo50 { get; set; }

    public double? ZeroTo100 { get; set; }

    /// <summary>The speed held at the end of a long full-throttle run (it no longer rises).</summary>
    public float TopKmh { get; set; }

    /// <summary>The forward gear (1 = first) at <see cref="TopKmh"/>; 0 for a vehicle without a gearbox.</summary>
    public int TopGear { get; set; }

    /// <summary>The highest speed seen in each forward gear during that run, first gear first.</summary>
    public List<float> GearTopKmh { get; } = [];

    /// <summary>The speed the coast-down starts from (50 km/h, or a little under the top speed of a slower vehicle).</summary>
    public float CoastFromKmh { get; set; }

    /// <summary>Mean deceleration over the first 5 km/h of a coast with the throttle released.</summary>
    public float Coast { get; set; }

    /// <summary>Braking from <see cref="StopFromKmh"/> to a stand, on the dry road and on the low-grip patch, with and without the anti-lock rule (metres).</summary>
    public float StopFromKmh { get; set; }

    public float DryAbs { get; set; }

    public float DryLocked { get; set; }

    public float IceAbs { get; set; }

    public float IceLocked { get; set; }

    /// <summary>Mean deceleration of the dry stop with anti-lock, m/s².</summary>
    public float DryDecel => Decel(StopFromKmh, DryAbs);

    /// <summary>Mean deceleration of the locked stop on the low-grip patch, m/s².</summary>
    public float IceLockedDecel => Decel(StopFromKmh, IceLocked);

    /// <summary>The speed the full-lock turn is thrown at.</summary>
    public float TurnKmh { get; set; }

    /// <summary>The largest sideways acceleration of the turn while every wheel was down (smoothed with a tenth of a second's lag), in g.</summary>
    public float LateralG { get; set; }

    /// <summary>True when the vehicle ended up on its side or roof in the turn.</summary>
    public bool Tipped { get; set; }

    /// <summary>A figure by the name the target table uses; null when it was not reached.</summary>
    public double? Figure(string name) => name switch
    {
        "ZeroTo30" => ZeroTo30,
        "ZeroTo50" => ZeroTo50,
        "ZeroTo100" => ZeroTo100,
        "TopKmh" => TopKmh,
        "Coast" => Coast,
        "DryDecel" => DryDecel,
        "DryAbs" => DryAbs,
        "DryLocked" => DryLocked,
        "IceAbs" => IceAbs,
        "IceLocked" => IceLocked,
        "IceLockedDecel" => IceLockedDecel,
        "LateralG" => LateralG,
        _ => throw new ArgumentException($"no figure '{name}'", nameof(name)),
    };

    private static float Decel(float fromKmh, float metres) => metres > 0f ? (fromKmh / 3.6f) * (fromKmh / 3.6f) / (2f * metres) : 0f;

    /// <summary>The header of <see cref="Row"/>'s table.</summary>
    public const string Header =
        "vehicle   | 0-30 s | 0-50 s | 0-100 s | top km/h (gear) | top per gear km/h        | coast m/s² (from) | stop from | dry ABS/locked m (ABS m/s²) | low grip ABS/locked m | turn at | lateral g | tips";

    /// <summary>One line of the figures table.</summary>
    public string Row()
    {
        var sb = new StringBuilder();
        CultureInfo ic = CultureInfo.InvariantCulture;
        sb.Append(ic, $"{Name,-9} | {T(ZeroTo30),6} | {T(ZeroTo50),6} | {T(ZeroTo100),7} | {TopKmh,8:0.0} ({(TopGear > 0 ? TopGear.ToString(ic) : "-")})    | ");
        string gears = GearTopKmh.Count == 0 ? "one speed" : string.Join(" ", GearTopKmh.ConvertAll(g => g.ToString("0", ic)));
        sb.Append(ic, $"{gears,-24} | {Coast,6:0.00} ({CoastFromKmh,3:0})      | {StopFromKmh,6:0} km/h | {DryAbs,5:0.0} / {DryLocked,5:0.0} ({DryDecel,4:0.0})      | {IceAbs,6:0.0} / {IceLocked,6:0.0}       | {TurnKmh,4:0} km/h | {LateralG,9:0.00} | {(Tipped ? "yes" : "no")}");
        return sb.ToString();
    }

    private static string T(double? seconds) => seconds is { } s ? s.ToString("0.0", CultureInfo.InvariantCulture) : "-";
}
