using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMaterial = Furrow.Engine.Rendering.Material;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

/// <summary>
/// Merged pieces by what they were merged from: the same meshes with the same materials in the same places of a
/// model's own space give the same pieces, so a model like one already merged (the next tree of a wood, a fence
/// post, the same scene loaded again) takes that model's pieces, which are already on the device, instead of
/// merging and uploading its own. Pieces are never changed once made; a model that changes merges afresh. What
/// neither the running scene nor the one before it used is let go (the device copies go when it is collected).
/// </summary>
internal sealed class BatchShelf
{
    /// <summary>One part as merged: what decides its triangles, colours and look.</summary>
    internal readonly record struct Part(EngineMesh Mesh, Matrix4x4 Local, EngineMaterial Look, int Layer, int Order);

    private sealed class Shelved
    {
        public required Part[] Parts;
        public required StaticBatch.Piece[] Pieces;
        public required StaticBatch.Group? Tree;
        public int LastUsed;
    }

    private readonly Dictionary<int, List<Shelved>> _byHash = [];
    private readonly List<int> _emptied = [];
    private int _scene;

    /// <summary>Models merged since the process started, and how many of them took pieces made before (the benchmark's counts).</summary>
    public int Merged { get; private set; }

    public int Reused { get; private set; }

    /// <summary>The pieces merged from exactly these parts, if any were made; null when none.</summary>
    public (StaticBatch.Piece[] Pieces, StaticBatch.Group? Tree)? Find(List<Part> parts, int hash)
    {
        Merged++;
        if (_byHash.TryGetValue(hash, out List<Shelved>? list))
        {
            foreach (Shelved s in list)
            {
                if (Same(s.Parts, parts))
                {
                    s.LastUsed = _scene;
                    Reused++;
                    return (s.Pieces, s.Tree);
                }
            }
        }
        return null;
    }

    public void Add(List<Part> parts, int hash, StaticBatch.Piece[] pieces, StaticBatch.Group? tree)
    {
        if (!_byHash.TryGetValue(hash, out List<Shelved>? list))
        {
            _byHash[hash] = list = [];
        }
        list.Add(new Shelved { Parts = [.. parts], Pieces = pieces, Tree = tree, LastUsed = _scene });
    }

    /// <summary>
    /// A new scene is shown: what neither it (so far) nor the scene before it used goes. Called after the new scene's
    /// models have been merged.
    /// </summary>
    public void SceneShown()
    {
        _scene++;
        foreach (KeyValuePair<int, List<Shelved>> kv in _byHash)
        {
            kv.Value.RemoveAll(s => s.LastUsed < _scene - 1);
            if (kv.Value.Count == 0)
            {
                _emptied.Add(kv.Key);
            }
        }
        foreach (int key in _emptied)
        {
            _byHash.Remove(key);
        }
        _emptied.Clear();
    }

    public static int HashOf(List<Part> parts)
    {
        var h = new HashCode();
        foreach (Part p in parts)
        {
            h.Add(RuntimeHelpers.GetHashCode(p.Mesh));
            h.Add(p.Local);
            h.Add(p.Look.Color);
            h.Add(p.Look.MainTexture is null ? 0 : RuntimeHelpers.GetHashCode(p.Look.MainTexture));
            h.Add(p.Layer);
            h.Add(p.Order);
        }
        return h.ToHashCode();
    }

    private static bool Same(Part[] a, List<Part> b)
    {
        if (a.Length != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Length; i++)
        {
            Part x = a[i], y = b[i];
            if (!ReferenceEquals(x.Mesh, y.Mesh) || !x.Local.Equals(y.Local) || x.Layer != y.Layer || x.Order != y.Order
                || x.Look.Color != y.Look.Color || !StaticBatch.SameLook(x.Look, y.Look))
            {
                return false;
            }
        }
        return true;
    }
}
