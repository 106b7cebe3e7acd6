/*
 * Gives the template and scene tests a component whose fields can be named in JSON and then read
 * back, to see what the loader bound: plain values, references to objects and components, lists
 * and a nested record.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Data;

namespace Furrow.Engine.Tests.Robustness;

/// <summary>A component with one field of every kind that scene data binds.</summary>
public sealed class Target : Component
{
    public int Count;
    public float Speed;
    public string Text = "";
    public bool Flag;
    public Vector3 Where;
    public Color Tint;
    public SceneObject? Other;
    public Placement? Spot;
    public Target? Peer;
    public List<SceneObject> Many = [];
    public int[] Numbers = [];
    public List<OperationBinding> Controls = [];
    public Settings Tuning = new();
    public Template? Spawn;
    public int Received;

    /// <summary>
    /// Replaces the number, where Bump adds to it: Take(5) and then Bump leaves 6.
    /// </summary>
    public void Take(int n) => Received = n;

    public void Bump() => Received++;

    public sealed class Settings
    {
        public float Spring;
        public float Damper;
        public Template? Effect;
    }
}
