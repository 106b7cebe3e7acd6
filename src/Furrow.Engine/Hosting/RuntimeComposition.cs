using Furrow.Engine.Ads;
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Data;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;

namespace Furrow.Engine.Hosting;

/// <summary>Puts a runtime together: the services of every part of the engine and the systems the frame loop drives.</summary>
public static class RuntimeComposition
{
    /// <summary>A runtime with everything but physics (which the game adds with <c>PhysicsWorld.Install</c>).</summary>
    public static Runtime Create(RuntimeOptions? options = null) => Runtime.Create(options, Compose);

    private static void Compose(Runtime runtime)
    {
        RuntimeOptions o = runtime.Options;
        if (o.DataDirectory is null)
        {
            runtime.AddService(StoredSettings.InMemory());
        }
        else
        {
            // The folder is owned (or found owned by another copy) once, at start, for every file the game keeps in it.
            DataFolderLock folder = DataFolderLock.Take(o.DataDirectory, runtime.Log);
            runtime.AddService(folder);
            runtime.AddService(StoredSettings.Open(Path.Combine(o.DataDirectory, "settings.json"), runtime.Log, folder, "settings", skipBadValues: false));
        }
        runtime.AddService(new AudioState());
        runtime.AddService(new CameraList());
        runtime.AddService(new DisplaySettings());
        var assets = new AssetLibrary(o.AssetRoot);
        runtime.AddService(assets);
        var types = new ComponentTypes();
        types.Register(typeof(Runtime).Assembly);
        runtime.AddService(types);
        runtime.AddService<ISceneSource>(new SceneSource(runtime));

        // The systems, each at its place in the frame (SystemOrder).
        var input = new InputState();
        runtime.AddService(input);
        runtime.AddSystem(input);
        VehicleSystem.Of(runtime);
        var ui = new InterfaceSystem(runtime);
        runtime.AddService(ui);
        runtime.AddSystem(ui);
        var ads = new AdvertLayer(runtime, o.DeterministicAdverts, o.AdvertSeed);
        runtime.AddService(ads);
        runtime.AddSystem(ads);
    }
}
