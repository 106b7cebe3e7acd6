using Furrow.Engine.Hosting;

namespace Furrow.Window.Tests;

/// <summary>Runs a host's frames for a while, or until something happens (the window tests' shared steps).</summary>
internal static class HostRuns
{
    public static void RunFor(GameHost host, double seconds)
    {
        double end = host.Runtime.Time.RealNow + seconds;
        while (host.Runtime.Time.RealNow < end - 1e-6 && host.Backend.IsOpen)
        {
            host.Frame();
        }
    }

    public static bool RunUntil(GameHost host, Func<bool> done, double seconds)
    {
        double end = host.Runtime.Time.RealNow + seconds;
        while (!done())
        {
            if (host.Runtime.Time.RealNow >= end || !host.Backend.IsOpen)
            {
                return false;
            }
            host.Frame();
        }
        return true;
    }
}
