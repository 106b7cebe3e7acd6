namespace Furrow.Engine.Data;

/// <summary>
/// A template file (templates/NAME.json) named in scene data; the loader checks that the file is there, and
/// <see cref="Core.Runtime.CreateCopy(string, System.Numerics.Vector3, System.Numerics.Quaternion, Core.SceneObject?)"/>
/// builds copies of it by its <see cref="Name"/>.
/// </summary>
public sealed class Template
{
    public Template(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;
}
