using System.Text.Json;
using Furrow.Engine.Core;

namespace Furrow.Engine.Data;

/// <summary>
/// Builds scene objects from scene and template files (JSON). Everything is built and every reference resolved
/// before anything reaches the running scene; the first problem stops the load with a <see cref="SceneDataException"/>.
/// </summary>
/// <remarks>
/// An object node: "name", "tag", "active", "position" [x,y,z], "rotation" [x,y,z] degrees, "scale" [x,y,z] or a number,
/// "components" (each { "type": ClassName, "enabled": bool, FieldName: value, ... }), "children", or instead
/// "template": NAME (templates/NAME.json) with "overrides" [{ "path", "active", "tag", "component", "fields", "components" }] and
/// optional extra "components" and "children". References are paths of object names: inside a template relative to
/// the template's root ("." is the root), elsewhere from the top of the scene; a leading "/" always means the scene.
/// <para>
/// A template file's root may name another template as its "base": the copy is then the base built completely, then the
/// file's own "tag", "active" and placement, its "overrides" in the order listed, then its extra "components" and
/// "children"; an instance in a scene applies its own keys and overrides after all of that, so the scene has the last
/// word, then the file, then its base. Bases can build on bases; a template that reaches itself is a load error.
/// </para>
/// </remarks>
public sealed partial class SceneLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// One set serves plain nodes, instances and template roots; "base" and "overrides" are refused
    /// separately where they do not belong. "comment" is accepted and not read.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "overrides", "comment", "base"];

    /// <summary>
    /// There is no "children" here: an override can change an object of the template or add
    /// components to it, but cannot add objects.
    /// </summary>
    private static readonly HashSet<string> OverrideKeys = ["path", "active", "tag", "component", "fields", "name", "position", "rotation", "scale", "components"];

    private readonly Runtime _runtime;
    /// <summary>
    /// Entries stand in build order, so the fields of an override come after those the component
    /// was created with.
    /// </summary>
    private readonly List<PendingFields> _pending = [];
    /// <summary>
    /// A JsonElement is a view into its document and cannot be read once that is disposed, so each
    /// document is held here until the load ends.
    /// </summary>
    private readonly List<JsonDocument> _documents = [];
    /// <summary>
    /// Normalized names of the templates now being built, innermost on top. A name is popped when
    /// its template is done, so the same template may appear many times side by side but not inside
    /// itself.
    /// </summary>
    private readonly Stack<string> _templateChain = new();
    /// <summary>
    /// Set after all objects of a load are built and before BindAll, whose references are searched
    /// in it.
    /// </summary>
    private IReadOnlyList<SceneObject> _builtRoots = [];

    public SceneLoader(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// True when what is built joins the running scene (copies, tools): references may then name its objects.
    /// False (a scene that replaces the running one): only kept-alive objects are visible besides the new ones.
    /// </summary>
    public bool AddsToRunningScene { get; init; }

    /// <summary>
    /// The kept-alive objects a scene built off the frame's thread may name, as they were when its build began (the
    /// running scene's list of objects is the frame's to change meanwhile). Null: looked up in the running scene.
    /// </summary>
    public IReadOnlyList<SceneObject>? KeptAlive { get; init; }

    /// <summary>
    /// Json is the whole component node, with its "type" and "enabled" keys, when IsOverride is
    /// false, and just the "fields" value of the override when it is true.
    /// </summary>
    private sealed record PendingFields(Component Component, JsonElement Json, BuildContext Context, string ObjectPath, bool IsOverride);

    /// <summary>
    /// File names the data in messages. TemplateRoot decides how references read: null means from
    /// the top of the scene, otherwise relative to that object.
    /// </summary>
    private sealed record BuildContext(string File, SceneObject? TemplateRoot);

    /// <summary>Builds a scene file (relative to the asset folder).</summary>
    public IReadOnlyList<SceneObject> LoadScene(string relativeFile) => LoadSceneText(ReadAsset(relativeFile, relativeFile), relativeFile);

    /// <summary>The templates that fields of the data built so far name (effects to spawn and the like).</summary>
    internal HashSet<string> TemplatesNamed { get; } = new(StringComparer.Ordinal);

    /// <summary>Builds scene data given as text; <paramref name="fileName"/> names it in messages.</summary>
    public IReadOnlyList<SceneObject> LoadSceneText(string json, string fileName)
    {
        try
        {
            JsonElement root = Parse(json, fileName);
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects) ||
                objects.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(fileName, null, "objects", "a scene file is an object with an \"objects\" list");
            }
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (p.Name is not ("objects" or "comment"))
                {
                    throw new SceneDataException(fileName, null, p.Name, "unknown key of a scene file");
                }
            }
            var ctx = new BuildContext(fileName, null);
            var roots = new List<SceneObject>();
            foreach (JsonElement node in objects.EnumerateArray())
            {
                // An empty parent path makes the object's own name the start of its path in
                // messages.
                SceneObject o = BuildNode(node, ctx, null, "");
                roots.Add(o);
            }
            // Must come after the last node is built and before BindAll: Lookup walks these roots,
            // and a reference may name any of them.
            _builtRoots = roots;
            BindAll();
            return roots;
        }
        finally
        {
            // Runs after a failed load as well. By now binding is over, so no queued element is
            // still needed.
            foreach (JsonDocument d in _documents)
            {
                d.Dispose();
            }
            _documents.Clear();
        }
    }

    /// <summary>Builds one copy of templates/NAME.json (not yet in the scene).</summary>
    public SceneObject LoadTemplateInstance(string template)
    {
        try
        {
            string normalized = TemplateName.Normalize(template, out string? problem)
                ?? throw new SceneDataException(TemplateFile(template), null, "template", problem!);
            string file = TemplateName.FileOf(normalized);
            JsonElement root = Parse(ReadAsset(file, file), file);
            // The copy takes the name as the caller wrote it, while the normalized form goes on
            // the chain, so that two spellings of one template count as the same.
            SceneObject o = BuildTemplateRoot(root, file, null, template, normalized);
            _builtRoots = [o];
            BindAll();
            return o;
        }
        finally
        {
            foreach (JsonDocument d in _documents)
            {
                d.Dispose();
            }
            _documents.Clear();
        }
    }

    /// <summary>
    /// Serves messages only; the file to read comes from TemplateName.FileOf, which gets the
    /// normalized name.
    /// </summary>
    private static string TemplateFile(string template) => $"templates/{template}.json";

    /// <summary>
    /// The file read and the file blamed may differ: for a template that cannot be read, the error
    /// names the file that asked for it. A null path from PathOf is refused before anything is
    /// opened.
    /// </summary>
    private string ReadAsset(string relative, string fileForErrors)
    {
        string? path = _runtime.Assets.PathOf(relative);
        if (path is null)
        {
            throw new SceneDataException(fileForErrors, null, null, "the file name leaves the asset folder");
        }
        try
        {
            // A missing file raises an IOException too, so it is reported like one that is locked
            // or may not be read.
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new SceneDataException(fileForErrors, null, null, $"cannot read {path}: {e.Message}", e);
        }
    }

    private JsonElement Parse(string json, string file)
    {
        try
        {
            JsonDocument doc = JsonDocument.Parse(json, JsonOptions);
            // Registered at once, so the document is disposed even if a later step of the load
            // fails.
            _documents.Add(doc);
            return doc.RootElement;
        }
        catch (JsonException e)
        {
            throw new SceneDataException(file, null, null,
                $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}", e);
        }
    }

    private static string FirstSentence(string message)
    {
        // The exception's message repeats the position after " LineNumber"; that tail is cut, as
        // the caller prints its own numbers. "Bad value. LineNumber: 0" becomes "Bad value", and a
        // message without the marker stays whole.
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd('.', ' ') : message;
    }

    /// <summary>
    /// Builds one node and all below it, either as a plain object or as an instance of a template.
    /// The new object is attached to the parent here, so a caller building children need not use
    /// the result.
    /// </summary>
    private SceneObject BuildNode(JsonElement node, BuildContext ctx, SceneObject? parent, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(ctx.File, parentPath, null, "an object node must be a JSON object");
        }
        // A name that is not text counts as missing: an instance then takes the template's name,
        // and a plain object is refused below.
        string name = node.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        // Template roots go through BuildTemplateRoot and never reach this method, so a "base"
        // found here is always misplaced.
        if (node.TryGetProperty("base", out _))
        {
            throw new SceneDataException(ctx.File, Join(parentPath, name), "base", "\"base\" belongs to the root of a template file");
        }
        if (node.TryGetProperty("template", out JsonElement tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String)
            {
                throw new SceneDataException(ctx.File, Join(parentPath, name), "template", "expected a template name");
            }
            string template = tpl.GetString()!;
            string normalized = TemplateName.Normalize(template, out string? problem)
                ?? throw new SceneDataException(ctx.File, Join(parentPath, name), "template", problem!);
            string file = TemplateName.FileOf(normalized);
            // Must be tested before the file is read and built, or a template that contains itself
            // would recurse without end.
            if (_templateChain.Contains(normalized))
            {
                throw new SceneDataException(ctx.File, Join(parentPath, name), "template", $"template '{template}' contains itself");
            }
            JsonElement troot = Parse(ReadAsset(file, ctx.File), file);
            SceneObject inst = BuildTemplateRoot(troot, file, parent, string.IsNullOrEmpty(name) ? template : name, normalized);
            string path = Join(parentPath, inst.Name);
            // The node's own keys come after the template is completely built, so they replace
            // what it set. The overrides follow, then the extra components and children.
            ApplyNodeBasics(node, inst, ctx, path, template: true);
            ApplyOverrides(node, inst, ctx, path, new BuildContext(file, inst));
            AddComponentsAndChildren(node, inst, ctx, path);
            return inst;
        }
        if (string.IsNullOrEmpty(name))
        {
            throw new SceneDataException(ctx.File, parentPath, "name", "every object needs a name");
        }
        // A '/' separates names in references, so an object with one in its name could not be told
        // from a path.
        if (name.Contains('/'))
        {
            throw new SceneDataException(ctx.File, parentPath, "name", $"object name '{name}' must not contain '/'");
        }
        var o = new SceneObject(_runtime, name);
        parent?.AttachChild(o);
        string objPath = Join(parentPath, name);
        ApplyNodeBasics(node, o, ctx, objPath, template: false);
        AddComponentsAndChildren(node, o, ctx, objPath);
        return o;
    }

    /// <summary>
    /// Builds a template into one object. With a "base" it recurses first: if C builds on B and B
    /// on A, then A creates the object and fills it, and B and C in turn work on that same object.
    /// The object's name comes from the caller, not from a "name" key in the file.
    /// </summary>
    private SceneObject BuildTemplateRoot(JsonElement troot, string file, SceneObject? parent, string instanceName, string normalizedTemplate)
    {
        if (troot.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, null, null, "a template file is one object node");
        }
        // Pushed before the base and the children are built, so that both are checked against it;
        // the finally block pops it even when the build fails.
        _templateChain.Push(normalizedTemplate);
        try
        {
            // Paths in messages start at the copy's name, not at its place in the scene, since
            // these errors speak of the template's file.
            string path = instanceName;
            bool derived = troot.TryGetProperty("base", out JsonElement baseName);
            SceneObject o;
            if (derived)
            {
                // The innermost base has already created the object and attached it to the parent,
                // so neither is done again here.
                o = BuildOnBase(baseName, file, parent, instanceName);
            }
            else
            {
                o = new SceneObject(_runtime, instanceName);
                parent?.AttachChild(o);
            }
            // The root is the shared object but the file is this template's own, so each level of
            // a chain of bases reports errors against the file they stand in.
            var tctx = new BuildContext(file, o);
            // Passing derived allows "overrides" only when there is a base whose objects they can
            // change.
            ApplyNodeBasics(troot, o, tctx, path, template: derived);
            if (derived)
            {
                // The file's overrides speak of the base's objects; their references resolve in this template.
                ApplyOverrides(troot, o, tctx, path, new BuildContext(TemplateFile(baseName.GetString()!), o));
            }
            AddComponentsAndChildren(troot, o, tctx, path);
            return o;
        }
        finally
        {
            _templateChain.Pop();
        }
    }

    /// <summary>Builds the base of a template that names one, refusing a chain of bases that comes back to itself.</summary>
    private SceneObject BuildOnBase(JsonElement baseName, string file, SceneObject? parent, string instanceName)
    {
        // The kind is tested first because GetString throws on a number, a list or an object.
        if (baseName.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(baseName.GetString()))
        {
            throw new SceneDataException(file, null, "base", "expected a template name");
        }
        string b = baseName.GetString()!;
        string normalized = TemplateName.Normalize(b, out string? problem)
            ?? throw new SceneDataException(file, null, "base", problem!);
        if (_templateChain.Contains(normalized))
        {
            // A stack lists its newest entry first, so it is reversed to read from the outermost
            // template inward: with a, then b on the chain and b naming a as its base, the text is
            // "a -> b -> a".
            string chain = string.Join(" -> ", _templateChain.Reverse().Append(normalized));
            throw new SceneDataException(file, null, "base", $"template '{b}' builds on itself ({chain})");
        }
        string baseFile = TemplateName.FileOf(normalized);
        return BuildTemplateRoot(Parse(ReadAsset(baseFile, file), baseFile), baseFile, parent, instanceName, normalized);
    }

    private static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    private void ApplyNodeBasics(JsonElement node, SceneObject o, BuildContext ctx, string path, bool template)
    {
        // All keys are checked before any is applied, so a misspelt key is an error and not a
        // setting that silently does nothing.
        foreach (JsonProperty p in node.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
            {
                throw new SceneDataException(ctx.File, path, p.Name, "unknown key of an object node");
            }
            if (!template && p.Name == "overrides")
            {
                throw new SceneDataException(ctx.File, path, p.Name, "\"overrides\" belongs to template instances only");
            }
        }
        // From here on a missing key leaves the object as it is, which is how an instance keeps
        // the tag, flag and placement its template gave it.
        if (node.TryGetProperty("tag", out JsonElement tag))
        {
            o.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw new SceneDataException(ctx.File, path, "tag", "expected text");
        }
        if (node.TryGetProperty("active", out JsonElement active))
        {
            o.SetActiveSilently(active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new SceneDataException(ctx.File, path, "active", "expected true or false"),
            });
        }
        if (node.TryGetProperty("position", out JsonElement pos))
        {
            // Converted at once rather than queued: a vector holds no reference, so it need not
            // wait for other objects.
            o.Placement.LocalPosition = (System.Numerics.Vector3)Convert(pos, typeof(System.Numerics.Vector3), ctx, path, "position")!;
        }
        if (node.TryGetProperty("rotation", out JsonElement rot))
        {
            o.Placement.LocalRotation = (System.Numerics.Quaternion)Convert(rot, typeof(System.Numerics.Quaternion), ctx, path, "rotation")!;
        }
        if (node.TryGetProperty("scale", out JsonElement scale))
        {
            o.Placement.LocalScale = ScaleOf(scale, ctx, path);
        }
    }

    private void AddComponentsAndChildren(JsonElement node, SceneObject o, BuildContext ctx, string path)
    {
        if (node.TryGetProperty("components", out JsonElement comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(ctx.File, path, "components", "expected a list");
            }
            foreach (JsonElement c in comps.EnumerateArray())
            {
                // Components are added before the children are built, so a parent's fields are
                // queued ahead of those of its children.
                AddComponent(c, o, ctx, path);
            }
        }
        if (node.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(ctx.File, path, "children", "expected a list");
            }
            foreach (JsonElement child in children.EnumerateArray())
            {
                // The context is passed on unchanged, so every object of a template resolves its
                // references from the same root, however deep it lies.
                BuildNode(child, ctx, o, path);
            }
        }
    }

    private void AddComponent(JsonElement c, SceneObject o, BuildContext ctx, string path)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw new SceneDataException(ctx.File, path, "components", "each component is an object with a \"type\"");
        }
        if (!_runtime.Types.TryGet(typeName.GetString()!, out Type type, out string? problem))
        {
            throw new SceneDataException(ctx.File, path, "type", problem!);
        }
        // Runs the class's parameterless constructor. Its field values from the data come later,
        // so the constructor cannot see them.
        var component = (Component)Activator.CreateInstance(type)!;
        if (c.TryGetProperty("enabled", out JsonElement en))
        {
            component.Enabled = en.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new SceneDataException(ctx.File, path, type.Name + ".enabled", "expected true or false"),
            };
        }
        o.AddComponent(component);
        // The fields wait for BindAll because they may refer to objects and components that do not
        // exist yet.
        _pending.Add(new PendingFields(component, c, ctx, path, false));
    }

    private void ApplyOverrides(JsonElement node, SceneObject inst, BuildContext sceneCtx, string instPath, BuildContext templateCtx)
    {
        if (!node.TryGetProperty("overrides", out JsonElement list))
        {
            return;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException(sceneCtx.File, instPath, "overrides", "expected a list");
        }
        foreach (JsonElement ov in list.EnumerateArray())
        {
            if (ov.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(sceneCtx.File, instPath, "overrides", "each override is an object");
            }
            foreach (JsonProperty p in ov.EnumerateObject())
            {
                if (!OverrideKeys.Contains(p.Name))
                {
                    throw new SceneDataException(sceneCtx.File, instPath, "overrides." + p.Name, "unknown key of an override");
                }
            }
            string rel = ov.TryGetProperty("path", out JsonElement pe) && pe.ValueKind == JsonValueKind.String ? pe.GetString()! : ".";
            SceneObject? target = inst.Find(rel);
            string targetPath = rel == "." ? instPath : instPath + "/" + rel;
            if (target is null)
            {
                throw new SceneDataException(sceneCtx.File, targetPath, "overrides.path", $"template '{templateCtx.File}' has no object '{rel}'");
            }
            if (ov.TryGetProperty("active", out JsonElement active))
            {
                target.SetActiveSilently((bool)Convert(active, typeof(bool), sceneCtx, targetPath, "overrides.active")!);
            }
            if (ov.TryGetProperty("tag", out JsonElement tag))
            {
                target.Tag = (string)Convert(tag, typeof(string), sceneCtx, targetPath, "overrides.tag")!;
            }
            if (ov.TryGetProperty("name", out JsonElement nm))
            {
                target.Name = (string)Convert(nm, typeof(string), sceneCtx, targetPath, "overrides.name")!;
            }
            if (rel != ".")
            {
                ApplyPlacementOverride(ov, target, sceneCtx, targetPath);
            }
            if (ov.TryGetProperty("components", out JsonElement extra))
            {
                // Behaviour added to a part of the template (a display model's wheels that spin); its references are the scene's.
                if (extra.ValueKind != JsonValueKind.Array)
                {
                    throw new SceneDataException(sceneCtx.File, targetPath, "overrides.components", "expected a list");
                }
                foreach (JsonElement c in extra.EnumerateArray())
                {
                    AddComponent(c, target, sceneCtx, targetPath);
                }
            }
            if (ov.TryGetProperty("component", out JsonElement cname))
            {
                if (cname.ValueKind != JsonValueKind.String || !_runtime.Types.TryGet(cname.GetString()!, out Type ctype, out _))
                {
                    throw new SceneDataException(sceneCtx.File, targetPath, "overrides.component", $"unknown component '{cname}'");
                }
                Component? comp = target.Get(ctype);
                if (comp is null)
                {
                    throw new SceneDataException(sceneCtx.File, targetPath, "overrides.component", $"the object has no {ctype.Name}");
                }
                if (ov.TryGetProperty("fields", out JsonElement fields))
                {
                    if (fields.ValueKind != JsonValueKind.Object)
                    {
                        throw new SceneDataException(sceneCtx.File, targetPath, "overrides.fields", "expected an object of field values");
                    }
                    // Values written in the scene resolve their references in the scene's terms.
                    _pending.Add(new PendingFields(comp, fields, sceneCtx, targetPath, true));
                }
            }
        }
    }

    /// <summary>
    /// Sets only the parts the override names: with "position" alone, the template's rotation and
    /// scale stay. The values are local, relative to the object's parent, and replace the old ones
    /// rather than adding to them.
    /// </summary>
    private void ApplyPlacementOverride(JsonElement ov, SceneObject target, BuildContext ctx, string path)
    {
        if (ov.TryGetProperty("position", out JsonElement pos))
        {
            target.Placement.LocalPosition = (System.Numerics.Vector3)Convert(pos, typeof(System.Numerics.Vector3), ctx, path, "position")!;
        }
        if (ov.TryGetProperty("rotation", out JsonElement rot))
        {
            target.Placement.LocalRotation = (System.Numerics.Quaternion)Convert(rot, typeof(System.Numerics.Quaternion), ctx, path, "rotation")!;
        }
        if (ov.TryGetProperty("scale", out JsonElement scale))
        {
            // A single number scales all axes alike, so 2 gives the same as [2, 2, 2].
            target.Placement.LocalScale = ScaleOf(scale, ctx, path);
        }
    }

    /// <summary>A scale given as one number or as [x, y, z].</summary>
    private System.Numerics.Vector3 ScaleOf(JsonElement scale, BuildContext ctx, string path) =>
        scale.ValueKind == JsonValueKind.Number
            ? (System.Numerics.Vector3)Checked(new System.Numerics.Vector3(scale.GetSingle()), ctx, path, "scale")!
            : (System.Numerics.Vector3)Convert(scale, typeof(System.Numerics.Vector3), ctx, path, "scale")!;
}
