/*
 * Damages one copied asset file at a time, loads it into a single headless runtime and sorts the
 * result into accepted, rejected, unclear, crash or hang. The main test picks a file and a kind,
 * Mutate builds the damaged bytes, Attempt loads them and runs a few frames, and the file is
 * restored before the next round. The runtime and its log are shared by the rounds, so a round
 * normally ends with the scene called previous in place again. One Random feeds the choices in
 * sequence, so each round depends on the draws of those before it.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Testing;
using Xunit.Abstractions;

namespace Furrow.Game.Files.Tests.Data;

/// <summary>
/// Every scene and template file of the game, damaged in a few hundred seeded ways (deleted keys, changed types,
/// dangling references, truncation, flipped bytes, huge and non-finite numbers, deep nesting, self-inclusion): each
/// load either works, or fails with one error line that names the damaged file; the scene before it runs on either
/// way, and nothing throws or hangs. FURROW_MUTATIONS=N runs N mutations instead of the usual 3000 (enough to reach the huge numbers of every kind of file), and
/// FURROW_MUTATION_SEED=N draws them from another seed; every crash is counted and the run goes on past it.
/// </summary>
public sealed class SceneMutationTests(ITestOutputHelper output)
{
    /// <summary>
    /// Attempt looks PreviousBody up by its path after a refused load, so the name must match
    /// there. The body starts 20 up, above the ground, which gives the frames after a refusal
    /// something to simulate.
    /// </summary>
    private const string Previous = """
        { "objects": [
          { "name": "PreviousGround", "components": [ { "type": "BoxCollider", "Size": [40, 1, 40] } ] },
          { "name": "PreviousBody", "position": [0, 20, 0], "components": [ { "type": "RigidBody", "Mass": 10 }, { "type": "SphereCollider" } ] }
        ] }
        """;

    /// <summary>
    /// The main test draws from these by index, so adding, removing or reordering members changes
    /// which damage a given seed produces.
    /// </summary>
    private enum Kind
    {
        DeleteKey,
        ChangeType,
        DanglingReference,
        Truncate,
        FlipBytes,
        HugeNumber,
        NonFinite,
        /// <summary>
        /// Covers a tiny positive value, 0.0000001, as well as zero and negatives.
        /// </summary>
        ZeroOrNegative,
        DeepNesting,
        SelfInclusion,
        RenameKey,
    }

    /// <summary>
    /// Result is one of "accepted", "accepted with component errors", "rejected", "unclear",
    /// "crash" and "hang". The summary and the final assertion compare these texts, so a new one
    /// must be added there too.
    /// </summary>
    private sealed record Outcome(string File, Kind Kind, string Result, string Detail);

    [Fact]
    public void Every_damaged_scene_or_template_loads_or_fails_with_one_message_naming_it_and_the_scene_before_runs_on()
    {
        // An unset, unreadable, zero or negative count gives 3000.
        int count = int.TryParse(Environment.GetEnvironmentVariable("FURROW_MUTATIONS"), out int n) && n > 0 ? n : 3000;
        string assets = CopyAssets();
        // The ordinal sort makes index i mean the same file whatever order the file system lists
        // them in. The forward slashes matter too: Attempt tests for the prefix "templates/" and
        // searches the error line for this exact spelling.
        string[] files = [.. Directory.GetFiles(Path.Combine(assets, "scenes"), "*.json").Concat(Directory.GetFiles(Path.Combine(assets, "templates"), "*.json"))
            .Select(f => Path.GetRelativePath(assets, f).Replace('\\', '/')).Order(StringComparer.Ordinal)];
        int seed = int.TryParse(Environment.GetEnvironmentVariable("FURROW_MUTATION_SEED"), out int s) ? s : 20261223;
        var random = new Random(seed);
        Kind[] kinds = Enum.GetValues<Kind>();
        var outcomes = new List<Outcome>();
        var watch = Stopwatch.StartNew();
        using Runtime runtime = GameComposition.CreateRuntime(null, logToStandardOutput: false, deterministicAdverts: true, assetRoot: assets);
        // Attempt marks its place in the log by line count and later skips that many, so old lines
        // must not be dropped during the run.
        runtime.Log.KeepInMemory = int.MaxValue;
        var host = new GameHost(runtime, new HeadlessBackend { FrameSeconds = 0.05f });
        Assert.True(runtime.ReplaceSceneFromText("previous", Previous));
        for (int i = 0; i < count; i++)
        {
            // Files are taken in turn while the kind is random, so the rounds spread evenly over
            // the files: with 30 files, rounds 0, 30 and 60 hit the same one.
            string file = files[i % files.Length];
            Kind kind = kinds[random.Next(kinds.Length)];
            string full = Path.Combine(assets, file);
            string original = File.ReadAllText(full);
            byte[] damaged = Mutate(original, file, kind, random);
            File.WriteAllBytes(full, damaged);
            // The finally restores the file even when the round ends in a hang, because the break
            // comes after it. Damage therefore does not pile up, and a scene that includes a
            // template sees it intact in later rounds.
            try
            {
                outcomes.Add(Attempt(runtime, host, file, kind));
            }
            finally
            {
                File.WriteAllText(full, original);
            }
            if (outcomes[^1].Result == "hang")
            {
                // The runtime may still be busy on another thread: nothing more can be tried with it.
                break;
            }
        }
        int rejected = outcomes.Count(o => o.Result == "rejected");
        // Loads with component errors count as accepted and are then counted again on their own,
        // so the two numbers overlap.
        int accepted = outcomes.Count(o => o.Result is "accepted" or "accepted with component errors");
        int componentErrors = outcomes.Count(o => o.Result == "accepted with component errors");
        output.WriteLine($"seed {seed}: {files.Length} files, {outcomes.Count} mutations in {watch.Elapsed.TotalSeconds:0.0} s: {rejected} clean rejections, " +
            $"{accepted} loads accepted ({componentErrors} of them with a component reporting an error), " +
            $"{outcomes.Count(o => o.Result == "crash")} crashes, {outcomes.Count(o => o.Result == "hang")} hangs, {outcomes.Count(o => o.Result == "unclear")} unclear messages");
        foreach (IGrouping<Kind, Outcome> g in outcomes.GroupBy(o => o.Kind).OrderBy(g => g.Key))
        {
            output.WriteLine($"  {g.Key}: {g.Count()} ({g.Count(o => o.Result == "rejected")} rejected)");
        }
        foreach (Outcome o in outcomes.Where(o => o.Result == "accepted with component errors").Take(5))
        {
            output.WriteLine($"  accepted {o.File} ({o.Kind}): {o.Detail}");
        }
        // Component errors after an accepted load are tolerated; these three results alone fail
        // the test, after the summary has been written.
        Outcome[] bad = [.. outcomes.Where(o => o.Result is "crash" or "hang" or "unclear")];
        Assert.True(bad.Length == 0, string.Join("\n", bad.Take(10).Select(o => $"{o.Result}: {o.File} ({o.Kind}): {o.Detail}")));
    }

    /// <summary>
    /// Loads the damaged file and classifies what happened. A true result leads to "accepted", with
    /// or without component errors; a false one to "rejected" or "unclear"; an exception to
    /// "crash"; and no answer in 30 s to "hang".
    /// </summary>
    private static Outcome Attempt(Runtime runtime, GameHost host, string file, Kind kind)
    {
        int linesBefore = runtime.Log.Lines.Count;
        string stem = Path.GetFileNameWithoutExtension(file);
        bool isTemplate = file.StartsWith("templates/", StringComparison.Ordinal);
        // The load runs on another thread so that this one can give up on it after the time limit.
        // A template is not a scene by itself, so it is loaded through a small scene whose one
        // object refers to it by file stem.
        Task<bool> load = Task.Run(() =>
        {
            if (isTemplate)
            {
                return runtime.ReplaceSceneFromText("copy of " + stem, $$"""{ "objects": [ { "template": "{{stem}}" } ] }""");
            }
            runtime.Scenes.Register("mutated " + stem, file);
            return runtime.Scenes.LoadNow("mutated " + stem);
        });
        // Waiting must not throw: a load that throws is a crash to count (and go on from), not the end of the run.
        if (Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))).GetAwaiter().GetResult() != load)
        {
            return new Outcome(file, kind, "hang", "the load did not finish in 30 s");
        }
        if (load.IsFaulted)
        {
            // The task wraps what the load threw in an AggregateException; the inner one is the
            // real cause.
            return Crashed(runtime, file, kind, load.Exception!.InnerException!);
        }
        string[] lines = [.. runtime.Log.Lines.Skip(linesBefore)];
        // Taken before any frame runs, so a refused load is judged by its own messages and not by
        // those of the scene running on.
        string[] errors = [.. lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal))];
        // A failed assertion in this block throws as well, so it is caught below and recorded as a
        // crash with its message instead of ending the run.
        try
        {
            if (load.Result)
            {
                // Components first run here, so errors that appear only once the scene is in
                // motion are found too.
                for (int f = 0; f < 5; f++)
                {
                    host.Frame();
                }
                // Read again from the same starting point, so it holds errors from the load and
                // from the five frames. It is copied to an array before the scene is replaced,
                // which keeps lines logged by that replacement out.
                string[] after = [.. runtime.Log.Lines.Skip(linesBefore).Where(l => l.StartsWith("error: ", StringComparison.Ordinal))];
                Assert.True(runtime.ReplaceSceneFromText("previous", Previous), "the scene before could not be loaded again");
                return after.Length == 0
                    ? new Outcome(file, kind, "accepted", "")
                    : new Outcome(file, kind, "accepted with component errors", after[0]);
            }
            // Refused: one line that names the file, and the scene before is still the one that runs.
            Assert.Equal("previous", runtime.Scenes.CurrentName);
            SceneObject body = runtime.FindPath("PreviousBody") ?? throw new InvalidOperationException("the scene before is gone");
            for (int f = 0; f < 3; f++)
            {
                host.Frame();
            }
            Assert.True(float.IsFinite(body.Placement.Position.Y));
            // No error line, two or more, or one that does not contain the relative path such as
            // "scenes/x.json" all count as unclear.
            if (errors.Length != 1 || !errors[0].Contains(file, StringComparison.Ordinal))
            {
                return new Outcome(file, kind, "unclear", string.Join(" | ", errors));
            }
            // A fresh body of the scene before, so that the next attempt sees it move again.
            Assert.True(runtime.ReplaceSceneFromText("previous", Previous));
            return new Outcome(file, kind, "rejected", errors[0]);
        }
        catch (Exception e)
        {
            return Crashed(runtime, file, kind, e);
        }
    }

    /// <summary>A crash, counted; the scene before is loaded afresh so that the next mutation starts where the others do.</summary>
    private static Outcome Crashed(Runtime runtime, string file, Kind kind, Exception e)
    {
        // If even this reload throws, both failures go into one outcome, so the first cause is not
        // lost behind the second.
        try
        {
            runtime.ReplaceSceneFromText("previous", Previous);
        }
        catch (Exception again)
        {
            return new Outcome(file, kind, "crash", e + "\n(and the scene before could not be loaded again: " + again.Message + ")");
        }
        return new Outcome(file, kind, "crash", e.ToString());
    }

    /// <summary>
    /// Copies the assets to a fresh temporary folder, keeping the relative paths, so the damage is
    /// written there and the build's own assets stay intact for other tests that read them.
    /// </summary>
    private static string CopyAssets()
    {
        string from = Path.Combine(AppContext.BaseDirectory, "assets");
        string to = Directory.CreateTempSubdirectory("furrow-mutation-").FullName;
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    /// <summary>
    /// Without these options the parser throws on comments and trailing commas, and the tree-based
    /// kinds could not start from a file that has them.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Truncate and FlipBytes work on the raw text and may give invalid JSON. The other kinds edit
    /// the parsed tree and write it out again, so the result is well-formed and the damage lies in
    /// its content. The text must parse as it stands.
    /// </summary>
    private static byte[] Mutate(string text, string file, Kind kind, Random random)
    {
        switch (kind)
        {
            case Kind.Truncate:
                // The cut falls between 0 and Length - 1, so at least one character is lost and
                // the file may end up empty.
                return Encoding.UTF8.GetBytes(text[..random.Next(text.Length)]);
            case Kind.FlipBytes:
                {
                    byte[] bytes = Encoding.UTF8.GetBytes(text);
                    int flips = 1 + random.Next(3);
                    for (int k = 0; k < flips; k++)
                    {
                        // Each round flips one bit of one byte, one to three times in all; the
                        // result may no longer be valid UTF-8.
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    }
                    return bytes;
                }
        }
        JsonNode root = JsonNode.Parse(text, documentOptions: ReadOptions)!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        string? raw = null;
        switch (kind)
        {
            case Kind.DeleteKey:
                {
                    // Empty objects are left out because ElementAt would throw on them. The object
                    // is drawn first and then its key, so a key in a small object is hit more
                    // often than one in a large object.
                    JsonObject o = Pick(nodes.OfType<JsonObject>().Where(x => x.Count > 0).ToList(), random);
                    o.Remove(o.ElementAt(random.Next(o.Count)).Key);
                    break;
                }
            case Kind.RenameKey:
                {
                    JsonObject o = Pick(nodes.OfType<JsonObject>().Where(x => x.Count > 0).ToList(), random);
                    KeyValuePair<string, JsonNode?> p = o.ElementAt(random.Next(o.Count));
                    JsonNode? v = p.Value;
                    // The removal must come first: a JsonNode can have only one parent, and
                    // attaching it under the new key while it still sits under the old one throws.
                    // "name" becomes "namex" with its value unchanged.
                    o.Remove(p.Key);
                    o[p.Key + "x"] = v;
                    break;
                }
            case Kind.ChangeType:
                {
                    // The root has no parent to be replaced in, so it is left out.
                    JsonNode target = Pick(nodes.Where(x => x.Parent is not null).ToList(), random);
                    // These are built anew on each call because a node that has been attached
                    // cannot be attached elsewhere. The draw may match the old type, as 42 does
                    // for a number, and then only the value changes.
                    JsonNode?[] others = [JsonValue.Create(42), JsonValue.Create("text"), JsonValue.Create(true), null, new JsonArray(), new JsonObject(), new JsonArray(1, 2)];
                    Replace(target, others[random.Next(others.Length)]);
                    break;
                }
            case Kind.DanglingReference:
                {
                    // Takes any string value, so names and component types are hit as well as
                    // references.
                    List<JsonNode> strings = [.. nodes.Where(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.String)];
                    JsonNode target = Pick(strings, random);
                    string s = target.GetValue<string>();
                    // With a '#', the part before it is swapped and the rest kept: "A/B#C" becomes
                    // "Nowhere/Missing#C". Without one the path is extended: "A/B" becomes
                    // "A/B/Missing".
                    Replace(target, JsonValue.Create(s.Contains('#', StringComparison.Ordinal) ? "Nowhere/Missing#" + s[(s.IndexOf('#', StringComparison.Ordinal) + 1)..] : s + "/Missing"));
                    break;
                }
            case Kind.HugeNumber or Kind.NonFinite or Kind.ZeroOrNegative:
                {
                    List<JsonNode> numbers = [.. nodes.Where(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.Number)];
                    if (numbers.Count == 0)
                    {
                        // A file without numbers still gets damaged, as a change of type; raw
                        // stays null, so no text is substituted at the end.
                        goto case Kind.ChangeType;
                    }
                    // 2147483648 is one more than an int holds, and 3.4e38 is just below the
                    // largest float. 1e39 overflows a float but fits a double, while 1e400
                    // overflows both.
                    string[] choices = kind switch
                    {
                        Kind.HugeNumber => ["1e30", "-1e30", "3.4e38", "1e20", "2147483648", "-9e18"],
                        Kind.NonFinite => ["1e39", "-1e39", "1e400", "-1e400"],
                        _ => ["0", "-1", "-5", "0.0000001", "-0.5"],
                    };
                    raw = choices[random.Next(choices.Length)];
                    // The chosen number goes in as text at the end, since a double could not carry
                    // 1e400 to the file. This marker holds its place; the control character makes
                    // a clash with a real string unlikely.
                    Replace(Pick(numbers, random), JsonValue.Create("\u0001number"));
                    break;
                }
            case Kind.DeepNesting:
                {
                    // Gives 20 to 319 levels.
                    int depth = 20 + random.Next(300);
                    JsonNode target = Pick(nodes.Where(x => x.Parent is not null).ToList(), random);
                    if (random.Next(2) == 0)
                    {
                        // The target still belongs to its parent, so a clone is wrapped; the
                        // original could not be put into a new array.
                        JsonNode? inner = target.DeepClone();
                        for (int d = 0; d < depth; d++)
                        {
                            inner = new JsonArray(inner);
                        }
                        Replace(target, inner);
                    }
                    else
                    {
                        // A long chain of objects, each the only child of the one before.
                        var chain = new JsonObject { ["name"] = "Deep" };
                        for (int d = 0; d < depth; d++)
                        {
                            // Built from the inside out, so "Deep" is innermost and the highest
                            // number outermost. Each link adds two JSON levels, an object and an
                            // array: 20 links add 40.
                            chain = new JsonObject { ["name"] = "Deep" + d, ["children"] = new JsonArray(chain) };
                        }
                        Children(root).Add(chain);
                    }
                    break;
                }
            case Kind.SelfInclusion:
                {
                    string stem = Path.GetFileNameWithoutExtension(file);
                    // Different spellings of the same file, so that a check for cycles that
                    // compares only the written names would miss some. A scene is reached from the
                    // templates folder through "../scenes/".
                    string[] spellings = file.StartsWith("templates/", StringComparison.Ordinal)
                        ? [stem, "./" + stem, "../templates/" + stem, stem + ".json", "a/../" + stem]
                        : ["../scenes/" + stem, "./../scenes/" + stem + ".json"];
                    Children(root).Add(new JsonObject { ["template"] = spellings[random.Next(spellings.Length)], ["name"] = "Again" });
                    break;
                }
        }
        string written = root.ToJsonString();
        if (raw is not null)
        {
            // The writer escapes the control character, so the search is for the escaped form. The
            // quotes are part of the match, which leaves a bare number in the file.
            written = written.Replace("\"\\u0001number\"", raw, StringComparison.Ordinal);
        }
        return Encoding.UTF8.GetBytes(written);
    }

    /// <summary>Where new objects go: a scene's "objects", or a template root's "children".</summary>
    private static JsonArray Children(JsonNode root)
    {
        // The root must be an object, or AsObject throws. A missing list is created, and a value
        // that is not an array is overwritten with an empty one.
        JsonObject o = root.AsObject();
        string key = o.ContainsKey("objects") ? "objects" : "children";
        if (o[key] is not JsonArray list)
        {
            list = [];
            o[key] = list;
        }
        return list;
    }

    /// <summary>
    /// Adds each node before its children, in document order, so an index drawn by seed always
    /// means the same node. A JSON null is a null reference here, so it is never a target.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null)
        {
            return;
        }
        into.Add(node);
        if (node is JsonObject o)
        {
            foreach (KeyValuePair<string, JsonNode?> p in o)
            {
                Collect(p.Value, into);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (JsonNode? item in a)
            {
                Collect(item, into);
            }
        }
    }

    /// <summary>
    /// Puts the new value, or JSON null, in the target's own place in its parent. Nothing happens
    /// for a root, which is why callers pass nodes that have a parent.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = with;
                break;
        }
    }

    /// <summary>
    /// Uses one draw and throws on an empty list, so callers must make sure there is a candidate.
    /// </summary>
    private static T Pick<T>(List<T> list, Random random) => list[random.Next(list.Count)];

    /// <summary>
    /// Two generators with the same seed must give the same bytes, which fails if Mutate takes
    /// chance from anywhere but its Random. The sample text has objects, strings and numbers, so
    /// each kind finds a target.
    /// </summary>
    [Fact]
    public void The_mutations_are_the_same_every_run()
    {
        string text = """{ "objects": [ { "name": "A", "position": [1, 2, 3], "components": [ { "type": "T", "Other": "A/B" } ] } ] }""";
        foreach (Kind kind in Enum.GetValues<Kind>())
        {
            Assert.Equal(Mutate(text, "scenes/x.json", kind, new Random(5)), Mutate(text, "scenes/x.json", kind, new Random(5)));
        }
    }
}
