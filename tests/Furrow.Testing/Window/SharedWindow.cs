using Furrow.Engine.Raylib;

namespace Furrow.Testing.Window;

/// <summary>
/// One window for all the cases of a test class (as its class fixture): opened by the first case that asks, kept
/// for the next while they want the same size and kind, and closed after the last.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private RaylibBackend? _window;
    private (int Width, int Height, bool Hidden) _shape;

    /// <summary>The window for settings of this size and kind: the open one, or a new one in its place.</summary>
    public RaylibBackend Take(WindowSettings settings)
    {
        var shape = (settings.Width, settings.Height, settings.Hidden);
        if (_window is not null && _window.IsOpen && shape == _shape)
        {
            _window.Scene.MergeBatches = true;
            _window.Scene.Record = null;
            return _window;
        }
        _window?.Dispose();
        _window = new RaylibBackend(settings);
        _shape = shape;
        return _window;
    }

    public void Dispose() => _window?.Dispose();
}
