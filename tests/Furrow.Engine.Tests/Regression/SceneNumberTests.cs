/*
 * Feeds unusable input to the scene loader and checks both the error text and that the scene
 * already running survives. Most of the bad scenes go through Runtime.ReplaceSceneFromText, which
 * returns false and logs an error line, while the self-including templates go through
 * SceneLoader.LoadSceneText, which throws SceneDataException. Template spelling is also tested
 * directly on TemplateName.Normalize. Before and Body supply the scene text, and Wave supplies
 * sound bytes that are valid apart from one chosen defect.
 */
using Furrow.Engine.Data;
using Furrow.Engine.Physics;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Regression;

/// <summary>
/// Numbers the physics cannot take, templates that include themselves under another spelling and damaged assets:
/// each is one load error naming the file, the object and the field, and the running scene goes on.
/// </summary>
public class SceneNumberTests
{
    /// <summary>
    /// The scene that must survive a failed replacement. Its sphere has a body and nothing beneath
    /// it, so it keeps falling for as long as physics is stepping.
    /// </summary>
    private const string Before = """{ "objects": [ { "name": "Before", "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] } ] }""";

    /// <summary>
    /// Splices component objects into a scene as raw JSON, so a caller can pass values no typed
    /// builder would accept. The crate starts at y 3 above a 50 x 50 ground, and a caller that only
    /// cares about the body gets a plain BoxCollider. Errors are expected under the name Crate.
    /// </summary>
    private static string Body(string body, string collider = """{ "type": "BoxCollider" }""") =>
        """{ "objects": [ { "name": "Ground", "components": [ { "type": "BoxCollider", "Size": [50, 1, 50] } ] }, """ +
        """{ "name": "Crate", "position": [0, 3, 0], "components": [ """ + body + ", " + collider + " ] } ] }";

    /// <summary>
    /// Each row pairs a scene with the text that must follow "bad.json: " in the error. A float
    /// ends near 3.4e38, so 1e39 overflows it, and 1e400 overflows a double as well. Vector fields
    /// and scale report that the numbers must be finite, whereas single component numbers report
    /// that the number is too large. Zero and negative sizes, radii and masses are finite but must
    /// be above 0. The rotation of four zeros is refused with the message about angles.
    /// </summary>
    public static TheoryData<string, string> BadNumbers => new()
    {
        // Too large for a 32-bit number: read as infinity before.
        { """{ "objects": [ { "name": "A", "scale": 1e39, "components": [ { "type": "BoxCollider" } ] } ] }""", "object 'A': field 'scale': the numbers must be finite" },
        { """{ "objects": [ { "name": "A", "scale": [1, 1e400, 1] } ] }""", "object 'A': field 'scale': the numbers must be finite" },
        { """{ "objects": [ { "name": "A", "position": [0, -1e39, 0] } ] }""", "object 'A': field 'position': the numbers must be finite" },
        { Body("""{ "type": "RigidBody" }""", """{ "type": "BoxCollider", "Size": [1, 1e39, 1] }"""), "object 'Crate': field 'BoxCollider.Size': the numbers must be finite" },
        { Body("""{ "type": "RigidBody" }""", """{ "type": "BoxCollider", "Center": [1e39, 0, 0] }"""), "object 'Crate': field 'BoxCollider.Center': the numbers must be finite" },
        { Body("""{ "type": "RigidBody", "Mass": 1e39 }"""), "object 'Crate': field 'RigidBody.Mass': the number is too large" },
        { Body("""{ "type": "RigidBody", "Mass": 0 }"""), "object 'Crate': field 'RigidBody.Mass': must be above 0, found 0" },
        { Body("""{ "type": "RigidBody", "Mass": -5 }"""), "object 'Crate': field 'RigidBody.Mass': must be above 0, found -5" },
        { Body("""{ "type": "RigidBody" }""", """{ "type": "BoxCollider", "Size": [1, 0, 1] }"""), "object 'Crate': field 'BoxCollider.Size': must be above 0, found 0" },
        { Body("""{ "type": "RigidBody" }""", """{ "type": "SphereCollider", "Radius": -1 }"""), "object 'Crate': field 'SphereCollider.Radius': must be above 0, found -1" },
        { Body("""{ "type": "RigidBody" }""", """{ "type": "WheelCollider", "Radius": 0 }"""), "object 'Crate': field 'WheelCollider.Radius': must be above 0, found 0" },
        { Body("""{ "type": "RigidBody" }""", """{ "type": "WheelCollider", "Radius": -1 }"""), "object 'Crate': field 'WheelCollider.Radius': must be above 0, found -1" },
        { Body("""{ "type": "RigidBody" }""", """{ "type": "WheelCollider", "Radius": 1e39 }"""), "object 'Crate': field 'WheelCollider.Radius': the number is too large" },
        { Body("""{ "type": "RigidBody" }""", """{ "type": "WheelCollider", "Damper": 1e39 }"""), "object 'Crate': field 'WheelCollider.Damper': the number is too large" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Target", "Tuning": { "Damper": -1e400 } } ] } ] }""", "object 'A': field 'Target.Tuning.Damper': the number is too large" },
        { """{ "objects": [ { "name": "A", "rotation": [0, 0, 0, 0] } ] }""", "object 'A': field 'rotation': the angles must be finite" },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_number_the_physics_cannot_take_is_a_load_error_and_the_running_scene_goes_on(string json, string expected)
    {
        using var t = TestHost.Engine();
        // PhysicsWorld is installed before the first scene loads, so the body in Before is
        // simulated and its fall can be measured after the failed replacement.
        PhysicsWorld.Install(t.Runtime);
        t.Load(Before, "before");
        t.Frames(3);
        Assert.False(t.Runtime.ReplaceSceneFromText("bad.json", json));
        // Assert.Single also fails on a second error line, so one bad field may not set off a
        // chain of follow-up errors.
        string error = Assert.Single(t.Runtime.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.True(error.Contains("bad.json: " + expected, StringComparison.Ordinal), error);
        Assert.Equal("before", t.Runtime.Scenes.CurrentName);
        var before = t.Runtime.Find("Before")!;
        // Read after the refused load, so the drop over the next ten frames shows physics still
        // stepping and not just movement left from earlier.
        float y = before.Placement.Position.Y;
        t.Frames(10);
        // The old scene's body still falls: the physics world runs on.
        Assert.True(before.Placement.Position.Y < y);
    }

    /// <summary>
    /// Counterpart to the bad rows: it uses the same Body helper with ordinary values, so a check
    /// that became too strict would fail here. IsFinite also catches a NaN produced while stepping.
    /// </summary>
    [Fact]
    public void Good_numbers_still_load_and_step()
    {
        using var t = TestHost.Engine();
        PhysicsWorld.Install(t.Runtime);
        t.Load(Body("""{ "type": "RigidBody", "Mass": 1200 }""", """{ "type": "BoxCollider", "Size": [2, 1, 4], "Center": [0, 0.5, 0] }"""));
        t.Frames(30);
        Assert.True(float.IsFinite(t.Runtime.Find("Crate")!.Placement.Position.Y));
    }

    /// <summary>
    /// The four spellings all lead back to templates/loop.json. Comparing names as written would
    /// miss the cycle, so it has to be found on the normalised name.
    /// </summary>
    [Theory]
    [InlineData("./loop")]
    [InlineData("../templates/loop")]
    [InlineData("loop.json")]
    [InlineData("sub/../loop")]
    public void A_template_that_includes_itself_under_another_spelling_is_reported(string spelling)
    {
        string root = TestHost.AssetFolder(("templates/loop.json", $$"""{ "name": "L", "children": [ { "template": "{{spelling}}", "name": "Again" } ] }"""));
        using var t = TestHost.Engine(assetRoot: root);
        var e = Assert.Throws<SceneDataException>(() => new SceneLoader(t.Runtime).LoadSceneText("""{ "objects": [ { "template": "loop" } ] }""", "s.json"));
        // The message quotes the spelling the author typed, so it can be searched for in the file,
        // while its prefix gives the normalised path. The object path begins with the template
        // name loop, not with the name L inside the file.
        Assert.Contains($"template '{spelling}' contains itself", e.Message);
        Assert.StartsWith("templates/loop.json: object 'loop/Again': field 'template'", e.Message);
    }

    /// <summary>
    /// The same cycle made through "base" instead of a child. The quoted name keeps its spelling,
    /// but the chain in brackets uses normalised names, hence car -&gt; car.
    /// </summary>
    [Theory]
    [InlineData("./car")]
    [InlineData("../templates/car")]
    public void A_template_that_builds_on_itself_under_another_spelling_is_reported(string spelling)
    {
        string root = TestHost.AssetFolder(("templates/car.json", $$"""{ "base": "{{spelling}}", "name": "C" }"""));
        using var t = TestHost.Engine(assetRoot: root);
        var e = Assert.Throws<SceneDataException>(() => new SceneLoader(t.Runtime).LoadSceneText("""{ "objects": [ { "template": "car" } ] }""", "s.json"));
        Assert.Contains($"template '{spelling}' builds on itself (car -> car)", e.Message);
    }

    /// <summary>
    /// Names are taken relative to the templates folder and lose their .json ending. For
    /// "../templates/./sub/../tow_car.json", going up and back into templates cancels out, "."
    /// drops away and "sub/.." cancels, leaving tow_car. A name that ends up in another asset
    /// folder keeps its "../", as ../scenes/Main does.
    /// </summary>
    [Theory]
    [InlineData("tow_car", "tow_car")]
    [InlineData("./tow_car", "tow_car")]
    [InlineData("../templates/tow_car", "tow_car")]
    [InlineData("../templates/./sub/../tow_car.json", "tow_car")]
    [InlineData("parts/wheel", "parts/wheel")]
    [InlineData("../scenes/Main", "../scenes/Main")]
    public void Template_names_normalise_to_one_spelling(string name, string normalized)
    {
        Assert.Equal(normalized, TemplateName.Normalize(name, out string? problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// A refusal is a null result together with a reason in the out parameter. In
    /// "../../etc/passwd" the first ".." leaves templates for the asset folder and the second
    /// leaves the asset folder itself.
    /// </summary>
    [Theory]
    [InlineData("", "must not be empty")]
    [InlineData("a\u0000b", "control characters")]
    [InlineData("../../etc/passwd", "leaves the asset folder")]
    public void Template_names_that_name_no_template_are_refused(string name, string problem)
    {
        Assert.Null(TemplateName.Normalize(name, out string? why));
        Assert.Contains(problem, why);
    }

    /// <summary>
    /// Each row is a file name, its bytes and a fragment of the reason. The truncated row keeps the
    /// normal rate and cuts the file to 30 bytes, which ends inside the format chunk's body (bytes
    /// 20 to 35), before any samples.
    /// </summary>
    public static TheoryData<string, byte[], string> BadSounds => new()
    {
        { "garbage", "not a sound at all"u8.ToArray(), "not a RIFF WAVE file" },
        { "rate0", Wave(rate: 0), "unsupported WAVE format" },
        { "truncated", Wave(rate: 22050)[..30], "lacks its" },
    };

    /// <summary>
    /// Writes a valid 64-sample clip and then overwrites the sample rate, a little-endian 32-bit
    /// value at byte 24 of a standard WAVE header. Passing 22050 leaves the file unchanged.
    /// </summary>
    private static byte[] Wave(int rate)
    {
        byte[] b = Audio.WaveFile.Write(new Audio.SoundClip("x", new float[64], 22050));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        return b;
    }

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void A_damaged_sound_file_named_by_a_scene_is_a_load_error(string name, byte[] bytes, string expected)
    {
        string root = TestHost.AssetFolder();
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        // The scene names the clip without folder or ending, so the file must be at
        // sounds/<name>.wav for the loader to reach the damaged bytes rather than report a missing
        // file.
        File.WriteAllBytes(Path.Combine(root, "sounds", name + ".wav"), bytes);
        using var t = TestHost.Engine(assetRoot: root);
        t.Load(Before, "before");
        Assert.False(t.Runtime.ReplaceSceneFromText("bad.json", $$"""{ "objects": [ { "name": "Horn", "components": [ { "type": "SoundSource", "Clip": "{{name}}" } ] } ] }"""));
        string error = Assert.Single(t.Runtime.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.Contains($"bad.json: object 'Horn': field 'SoundSource.Clip': cannot use", error);
        Assert.Contains(expected, error);
        Assert.Equal("before", t.Runtime.Scenes.CurrentName);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "template": "a\u0000b" } ] }""", "field 'template': a template name must not hold control characters")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "SoundSource", "Clip": "a\u0000b" } ] } ] }""", "field 'SoundSource.Clip'")]
    public void A_nul_character_in_a_name_is_a_load_error(string json, string expected)
    {
        using var t = TestHost.Engine();
        t.Load(Before, "before");
        Assert.False(t.Runtime.ReplaceSceneFromText("bad.json", json));
        Assert.Contains(expected, Assert.Single(t.Runtime.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal)));
        Assert.Equal("before", t.Runtime.Scenes.CurrentName);
    }
}
