namespace Furrow.Testing.Window;

/// <summary>
/// A working but silent sound device for a window test: a home folder of the test's own whose ALSA settings name a
/// null sink, set for the process (the managed and the native environment) while the test runs, the real home back
/// afterwards. Without a sound card the device would not start at all, and nothing it plays could be read back.
/// </summary>
public sealed class SilentSoundHome : IDisposable
{
    private readonly string? _home = Environment.GetEnvironmentVariable("HOME");
    private readonly TempFolder _fakeHome = new("furrow-home-");

    public SilentSoundHome()
    {
        File.WriteAllText(_fakeHome[".asoundrc"], "pcm.!default { type null }\n");
        SetHome(_fakeHome.Path);
    }

    // The sound library reads the process's own environment, which the runtime's copy does not reach.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetenv(string name, string value, int overwrite);

    private static void SetHome(string? home)
    {
        Environment.SetEnvironmentVariable("HOME", home);
        if (OperatingSystem.IsLinux() && home is not null)
        {
            _ = NativeSetenv("HOME", home, 1);
        }
    }

    public void Dispose()
    {
        SetHome(_home);
        _fakeHome.Dispose();
    }
}
