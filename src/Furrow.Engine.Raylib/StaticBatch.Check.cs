using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using EngineMaterial = Furrow.Engine.Rendering.Material;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

// The frame's check: whether what is in the scene now is still what was merged, part by part, without making a
// matrix for a part that has not moved.
internal sealed partial class StaticBatch
{
    // Walks the model as the renderer would draw it and compares each part with the merged entry in the same place.
    // A part whose placement was not written since it was last found unchanged, under parents that did not move,
    // is where it was merged without a matrix being made (most frames of most models). Returns false only when the
    // model can no longer be merged at all.
    private bool Check(SceneObject o, in Matrix4x4 parent, bool isRoot, bool parentMoved)
    {
        if (!isRoot && _moving.Contains(o))
        {
            // A part cut out: only its place in the model is checked, the walk draws the rest.
            Note(_excludedCheck < _excluded.Count && ReferenceEquals(_excluded[_excludedCheck].Object, o));
            _excludedCheck++;
            return true;
        }
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return true;
        }
        Matrix4x4 local = Matrix4x4.Identity;
        // Whether this part's matrix in the model may differ from the merged one.
        bool moved = false;
        if (!isRoot)
        {
            if (_partCheck < _parts.Count && ReferenceEquals(_parts[_partCheck].Object, o))
            {
                MergedPart part = _parts[_partCheck];
                int version = o.Placement.Version;
                if (parentMoved || part.Version != version)
                {
                    Matrix4x4 own = LocalMatrix(o.Placement);
                    if (!part.Own.Equals(own))
                    {
                        _valid = false;
                        _movedNow.Add(o);
                        moved = true;
                    }
                    else
                    {
                        // Written with the same values: the next frames need not look again.
                        part.Version = version;
                        _parts[_partCheck] = part;
                    }
                    moved |= parentMoved;
                    local = moved ? own * parent : part.Local;
                }
                else
                {
                    local = part.Local;
                }
            }
            else
            {
                Note(false);
                moved = true;
                local = LocalMatrix(o.Placement) * parent;
            }
            _partCheck++;
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (Classify(comps[i], isRoot))
            {
                case Kind.Blocks:
                    return false;
                case Kind.Part:
                    var r = (MeshRenderer)comps[i];
                    if (_check < _entries.Count && SameRenderer(_entries[_check], r))
                    {
                        // A different place only follows a part that moved (found above, on it or its parent).
                        _valid &= !moved || _entries[_check].Local.Equals(local);
                    }
                    else if (!isRoot && _check < _entries.Count && ReferenceEquals(_entries[_check].Renderer, r))
                    {
                        // The same renderer with another mesh or look (a colour, a scrolling texture): handled as a
                        // part that moved, so one that keeps changing is cut out rather than the model given up.
                        _valid = false;
                        if (_entries[_check].Look.MainTextureOffset != r.Material!.MainTextureOffset
                            || _entries[_check].Look.CutTextureOffset != r.Material.CutTextureOffset)
                        {
                            // A texture that scrolls keeps scrolling: cut out at once.
                            _restyledOnce.Add(o);
                        }
                        _restyledNow.Add(o);
                    }
                    else
                    {
                        Note(false);
                    }
                    _check++;
                    break;
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Check(children[i], local, isRoot: false, moved))
            {
                return false;
            }
        }
        return true;
    }

    private static Matrix4x4 LocalMatrix(Placement p) =>
        Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);

    // Records a difference that is not a part moving.
    private void Note(bool same)
    {
        if (!same)
        {
            _valid = false;
            _changed = true;
        }
    }

    // The same renderer, mesh and material as merged (its place is compared on its own).
    private static bool SameRenderer(in Entry e, MeshRenderer r)
    {
        if (!ReferenceEquals(e.Renderer, r) || !ReferenceEquals(e.Mesh, r.Mesh))
        {
            return false;
        }
        EngineMaterial a = e.Look;
        EngineMaterial b = r.Material;
        return a.Color == b.Color && SameLook(a, b);
    }

    // Everything of a material but its colour, which the merged vertices carry.
    internal static bool SameLook(EngineMaterial a, EngineMaterial b) =>
        ReferenceEquals(a.MainTexture, b.MainTexture) && ReferenceEquals(a.CutTexture, b.CutTexture)
        && a.MainTextureOffset == b.MainTextureOffset && a.MainTextureScale == b.MainTextureScale
        && a.CutTextureOffset == b.CutTextureOffset && a.Tint == b.Tint && a.Unlit == b.Unlit
        && a.Transparent == b.Transparent && a.Additive == b.Additive && a.Glow == b.Glow;

    internal static bool TwoSided(EngineMaterial m, EngineMesh mesh) => m.Transparent || m.Additive || mesh.Name is "plane" or "quad";
}
