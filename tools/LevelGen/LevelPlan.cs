using System.Text.Json;

namespace LevelGen;

/// <summary>A point of a level's route: where its volume stands, the volume's tag and its size on the ground.</summary>
internal sealed record RoutePoint(double X, double Z, string Tag, double SizeX, double SizeZ);

/// <summary>
/// One level as designed in data/levels.json: its name on the menu's card, its controller, where the tractor starts,
/// its route, its countdown and what it carries or tows.
/// </summary>
internal sealed record LevelPlan(
    int Index,
    string Name,
    string Controller,
    (double X, double Z) Start,
    RoutePoint[] Route,
    int Seconds,
    bool PullsCar,
    string? CargoKind,
    string? CargoModel,
    bool Farmer)
{
    public bool Towing => Controller == "GamePlay";

    /// <summary>The start faces the first point.</summary>
    public double StartYaw => Math.Atan2(-(Route[0].X - Start.X), -(Route[0].Z - Start.Z)) * 180 / Math.PI;

    public bool Delivery => CargoKind == "delivery";

    public bool PickUp => CargoKind == "pickup";

    /// <summary>What the menu's card calls the mission.</summary>
    public string Kind => Delivery ? "DELIVER" : PickUp ? "PICK UP" : Farmer ? "ON FOOT" : PullsCar ? "TOW" : "DRIVE";

    /// <summary>
    /// What the record says against what the controllers do with its index: the towing controller pulls a car on its
    /// odd levels; the cargo controller picks up on even levels and delivers on odd ones.
    /// </summary>
    private string? Problem()
    {
        bool odd = Index % 2 == 1;
        return Controller switch
        {
            "GamePlay" when CargoKind is not null => "the towing controller carries no cargo",
            "GamePlay" when PullsCar != odd => odd ? "the towing controller pulls a car on odd levels: add \"towCar\": true" : "the towing controller pulls a car on odd levels only",
            "GamePlay1" when PullsCar => "the cargo controller tows no car",
            "GamePlay1" when CargoKind != (odd ? "delivery" : "pickup") => $"the cargo controller {(odd ? "delivers" : "picks up")} on this level: \"cargo\": {{ \"kind\": \"{(odd ? "delivery" : "pickup")}\" }}",
            "GamePlay" or "GamePlay1" => null,
            _ => $"controller '{Controller}' is neither \"GamePlay\" (towing) nor \"GamePlay1\" (cargo)",
        };
    }

    /// <summary>Reads the levels file; a mistake in it stops the generator with the level and the key.</summary>
    public static LevelPlan[] Load(string file)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var levels = new List<LevelPlan>();
        foreach (JsonElement l in doc.RootElement.GetProperty("levels").EnumerateArray())
        {
            int index = l.GetProperty("level").GetInt32();
            if (index != levels.Count)
            {
                throw new InvalidDataException($"{file}: level {index} is listed as number {levels.Count}; list the levels in order from 0");
            }
            var route = new List<RoutePoint>();
            foreach (JsonElement p in l.GetProperty("route").EnumerateArray())
            {
                JsonElement at = p.GetProperty("at");
                (double sx, double sz) = p.TryGetProperty("size", out JsonElement size) ? (size[0].GetDouble(), size[1].GetDouble()) : (9.0, 9.0);
                route.Add(new RoutePoint(at[0].GetDouble(), at[1].GetDouble(), p.GetProperty("tag").GetString()!, sx, sz));
            }
            if (route.Count == 0)
            {
                throw new InvalidDataException($"{file}: level {index} has no route");
            }
            JsonElement start = l.GetProperty("start");
            string? kind = null, model = null;
            if (l.TryGetProperty("cargo", out JsonElement cargo))
            {
                kind = cargo.GetProperty("kind").GetString();
                model = cargo.TryGetProperty("model", out JsonElement m) ? m.GetString() : null;
                if (kind is not ("delivery" or "pickup"))
                {
                    throw new InvalidDataException($"{file}: level {index}: cargo kind '{kind}' is neither \"delivery\" nor \"pickup\"");
                }
            }
            string name = l.TryGetProperty("name", out JsonElement n) ? n.GetString() ?? "" : "";
            if (name.Length == 0)
            {
                throw new InvalidDataException($"{file}: level {index} has no \"name\" (the menu card shows it)");
            }
            var plan = new LevelPlan(
                index,
                name,
                l.GetProperty("controller").GetString()!,
                (start[0].GetDouble(), start[1].GetDouble()),
                [.. route],
                l.GetProperty("seconds").GetInt32(),
                l.TryGetProperty("towCar", out JsonElement tow) && tow.GetBoolean(),
                kind,
                model,
                l.TryGetProperty("farmer", out JsonElement farmer) && farmer.GetBoolean());
            if (plan.Problem() is string problem)
            {
                throw new InvalidDataException($"{file}: level {index}: {problem}");
            }
            levels.Add(plan);
        }
        return [.. levels];
    }
}
