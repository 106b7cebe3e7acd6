using Furrow.Engine.Data;

// In the runtime's namespace so that every user of a runtime sees these without another using.
namespace Furrow.Engine.Core;

/// <summary>The data layer's services of a runtime.</summary>
public static class RuntimeData
{
    extension(Runtime runtime)
    {
        /// <summary>Named assets: built-in meshes, textures, fonts and sounds, and files of the asset folder.</summary>
        public AssetLibrary Assets => runtime.Service<AssetLibrary>();

        /// <summary>The component classes that scene data may name.</summary>
        public ComponentTypes Types => runtime.Service<ComponentTypes>();
    }
}
